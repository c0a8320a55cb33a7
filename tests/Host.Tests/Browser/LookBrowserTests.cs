using System.Numerics;
using Core.Enitites;
using Core.Systems;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The shipped content as a child sees it in the page: drawn pictures without names, the loading panel,
/// the page's own back button, a landscape picture in a portrait window, and the names and outlines of
/// the debug view. Screenshots go to the test output's artifacts folder.
/// </summary>
[Collection(BrowserCollectionG.Name)]
public sealed class LookBrowserTests(SharedChromium chromium)
{
    private const string SelectionScene = "SceneSelection";
    private const string PlayroomScene = "Playroom";

    [BrowserTheory]
    [InlineData(844, 390, 2f)]
    [InlineData(1280, 720, 1f)]
    public async Task The_selection_the_loading_panel_and_the_playroom_are_drawn_with_no_name_on_anything_and_no_failed_request(int width, int height, float scale)
    {
        // The loading panel is pictured while it shows: it keeps its minimum time on the wall clock.
        await using RunningHost host = await StartAsync(realTime: true);
        await using BrowserSession browser = await chromium.OpenAsync(width, height, scale);
        List<string> failures = WatchFailures(browser.Page);
        await OpenPageAsync(host, browser, string.Empty, width, height, scale);

        await BrowserArtifacts.ShootAsync(host, browser, $"selection-{width}x{height}.png");
        Assert.Equal(0, await Labels(browser));

        await TapTileAsync(host, browser, PlayroomScene, scale);

        // The panel's minimum time runs on the game's clock, and a loaded machine's screenshot can take
        // longer: the frames are held on one the panel shows on until the page has pictured it (the
        // panel moves on every frame, so every frame is sent to the page).
        var release = new TaskCompletionSource();
        try
        {
            long held = await Eventually.Until(() => HoldIfAsync(host, release.Task, static () => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading && LoadingShows()), static frame => frame >= 0, "the loading panel to show");
            await BrowserArtifacts.ShootAsync(browser, held, $"loading-{width}x{height}.png");
            Assert.Equal(0, await Labels(browser));
            Assert.True(held == await browser.Page.EvaluateAsync<long>("() => window.playIsles.drawnFrame"), "The loading panel still shows when its picture is taken.");
        }
        finally
        {
            release.SetResult();
        }


        await WaitForSceneAsync(host, PlayroomScene);
        await BrowserArtifacts.ShootAsync(host, browser, $"playroom-{width}x{height}.png");
        Assert.Equal(0, await Labels(browser));
        Assert.Empty(failures);
    }

    [BrowserFact]
    public async Task A_scene_entered_from_its_tile_is_waited_for_until_the_page_has_drawn_it_without_the_loading_panel()
    {
        await using RunningHost host = await StartAsync();
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        long panelOff = -1;
        await host.Frames.InvokeAsync(world =>
        {
            bool shown = false;
            world.AddEndOfFramePhase(() =>
            {
                // The frame of the last time the panel went, here the playroom's entry.
                bool showing = LoadingShows();
                if (shown && !showing)
                {
                    panelOff = world.Clock.FrameCount;
                }

                shown = showing;
            });
        });

        // A slow phone's page draws well behind the game: the wait must be for the page's picture.
        ICDPSession devtools = await browser.Context.NewCDPSessionAsync(browser.Page);
        await devtools.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 6 });
        await SceneTouches.EnterFromSelectionAsync(host, browser, PlayroomScene, 1280, 720);

        long drawn = await browser.Page.EvaluateAsync<long>("() => window.playIsles.drawnFrame");
        long off = await host.Frames.InvokeAsync(_ => panelOff);
        Assert.True(off >= 0 && drawn >= off, $"The page shows frame {drawn}; the panel went at frame {off}.");
    }

    [BrowserFact]
    public async Task The_debug_view_names_every_object_and_outlines_its_colliders()
    {
        await using RunningHost host = await StartAsync();
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        await OpenPageAsync(host, browser, "?debug=1", 1280, 720, 1f);
        await TapTileAsync(host, browser, PlayroomScene, 1f);
        await WaitForSceneAsync(host, PlayroomScene);

        await browser.Page.WaitForFunctionAsync("() => window.playIsles.debugNames.includes('Table Top') && window.playIsles.debugNames.includes('Ball')");
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-debug-1280x720.png");

        // The names come with a frame and the labels with its drawing: both are read in the animation
        // frame after a drawing, before another frame can come in, so they are that drawing's.
        DebugView drawn = await browser.Page.EvaluateAsync<DebugView>(
            "() => new Promise((done) => requestAnimationFrame(() => done({ names: window.playIsles.debugNames, labels: window.playIsles.labels || 0 })))");
        Assert.Contains("Back Wall", drawn.Names);
        Assert.Contains("Teddy Bear", drawn.Names);
        Assert.DoesNotContain("TouchCollider", drawn.Names);
        Assert.True(drawn.Labels >= drawn.Names.Length, "Every outlined object has its name drawn.");
    }

    [BrowserFact]
    public async Task The_back_button_the_page_draws_in_its_corner_leaves_the_playroom_as_the_back_key_does()
    {
        await using RunningHost host = await StartAsync();
        await using BrowserSession browser = await chromium.OpenAsync(844, 390);
        await OpenPageAsync(host, browser, string.Empty, 844, 390, 1f);
        await TapTileAsync(host, browser, PlayroomScene, 1f);
        await WaitForSceneAsync(host, PlayroomScene);

        ILocator back = browser.Page.Locator("#back-button");
        LocatorBoundingBoxResult box = Expect.NotNull(await back.BoundingBoxAsync());
        Assert.True(box.X < 60 && box.Y < 60, $"The button stands in the top-left corner (at {box.X}, {box.Y}).");
        await browser.TouchAsync("touchStart", (1, box.X + (box.Width / 2), box.Y + (box.Height / 2)));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.GetKey(Key.Escape)), "the back key to reach the world");
        await browser.TouchAsync("touchEnd");

        await WaitForSceneAsync(host, SelectionScene);
        Assert.True(File.Exists(Path.Combine(host.DataPath, "Storage", "playroom.json")), "Leaving by the button saves the room as leaving by the key does.");
    }

    [BrowserFact]
    public async Task A_portrait_window_shows_the_game_letterboxed_in_landscape_and_asks_to_turn_the_device()
    {
        await using RunningHost host = await StartAsync();
        await using BrowserSession browser = await chromium.OpenAsync(390, 844);
        await browser.Page.GotoAsync(host.Address.ToString());
        await host.OpenSceneSelectionAsync();

        Vector2 screen = await Eventually.Until(
            () => host.Frames.InvokeAsync(world => Screen.GetSize(world)),
            size => size.X == 390 && size.Y > 0 && size.Y < 390,
            "the world's screen to follow the letterboxed canvas");
        Assert.True(screen.X / screen.Y >= (4f / 3f) - 0.01f, $"The game is shown {screen.X} x {screen.Y}.");
        Assert.True(await browser.Page.Locator("#turn-hint").IsVisibleAsync());
        await BrowserArtifacts.ShootAsync(host, browser, "selection-portrait-390x844.png");
    }

    private static Task<RunningHost> StartAsync(bool realTime = false) =>
        RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") }, realTime: realTime);

    private static List<string> WatchFailures(IPage page)
    {
        var failures = new List<string>();
        page.Response += (_, response) =>
        {
            if (response.Status >= 400)
            {
                lock (failures)
                {
                    failures.Add($"{response.Status} {response.Url}");
                }
            }
        };
        page.Console += (_, message) =>
        {
            if (message.Type is "error" or "warning")
            {
                lock (failures)
                {
                    failures.Add($"console {message.Type}: {message.Text}");
                }
            }
        };
        return failures;
    }

    private static async Task OpenPageAsync(RunningHost host, BrowserSession browser, string query, int width, int height, float scale)
    {
        await browser.Page.GotoAsync(host.Address + query);
        var expected = new Vector2(MathF.Round(width * scale), MathF.Round(height * scale));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == expected), "the world's screen to follow the page's size");
        await host.OpenSceneSelectionAsync();
    }

    /// <summary>
    /// Between two frames: when <paramref name="condition"/> holds, answers the frame and keeps the world
    /// from stepping until <paramref name="released"/> completes; otherwise answers -1 and lets it go on.
    /// </summary>
    private static Task<long> HoldIfAsync(RunningHost host, Task released, Func<bool> condition)
    {
        var answer = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool posted = host.Frames.Post(world =>
        {
            bool hold;
            try
            {
                hold = condition();
            }
#pragma warning disable CA1031 // the failure belongs to the test, which awaits it
            catch (Exception ex)
#pragma warning restore CA1031
            {
                answer.SetException(ex);
                return;
            }

            if (!hold)
            {
                answer.SetResult(-1);
                return;
            }

            answer.SetResult(world.Clock.FrameCount);
            released.Wait();
        });
        if (!posted)
        {
            answer.SetException(new InvalidOperationException("The frame loop has stopped."));
        }

        return answer.Task;
    }

    /// <summary>The debug view's names and labels of one drawn frame.</summary>
    private sealed class DebugView
    {
        public string[] Names { get; set; } = [];

        public int Labels { get; set; }
    }

    private static bool LoadingShows() => World.Current.FindAll<LoadingPanel>().Count == 1;

    private static Task<int> Labels(BrowserSession browser) => browser.Page.EvaluateAsync<int>("() => window.playIsles.labels || 0");

    private static Task<bool> WaitForSceneAsync(RunningHost host, string scene) => Eventually.Until(
        () => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance && !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading),
        $"the scene '{scene}' to be loaded");

    /// <summary>
    /// Taps a scene tile with a finger (page points are CSS pixels; the world's screen is in device pixels)
    /// until its scene starts loading: a tap that lands while the selection screen is still settling is
    /// not yet taken, as on a phone.
    /// </summary>
    private static Task TapTileAsync(RunningHost host, BrowserSession browser, string tile, float scale) => SceneTouches.TapPageUntilAsync(
        host,
        browser,
        world =>
        {
            SceneSelectionItem item = world.FindAll<SceneSelectionItem>().Single(t => t.Name == tile);
            Vector2 screen = Expect.NotNull(Camera.GetMain(world)).WorldToScreen(new Vector2(item.Node.Position.X, item.Node.Position.Y));
            return new Vector2(screen.X, Screen.GetSize(world).Y - screen.Y) / scale;
        },
        // Taken once its scene is loading or already in: a short load can be over before it is seen.
        static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name != SelectionScene,
        $"the tile '{tile}' to start its scene");
}
