using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin.UI.ConsentDemo;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The README's play guide followed as a newcomer follows it, by taps and carries in the page: the
/// consent, the home screen's sound and settings, the map, an island's rooms, a room left and found as
/// it was, the palette, the meadow's fire and another island's room. The rooms' own promises are played
/// by each room's browser test.
/// </summary>
[Collection(BrowserCollectionF.Name)]
public sealed class PlayGuideBrowserTests(SharedChromium chromium)
{
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task The_play_guide_works_step_by_step_in_the_page()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") }, fresh: true);
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await host.WaitForSceneAsync("HomeScreen");

        // On the first start a consent dialog asks a grown-up to agree: tick the box, then Confirm.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<ConsentDialog>().Count == 1), "the consent dialog");
        await TapUiAsync(host, browser, static world => Expect.NotNull(world.FindAll<ConsentDialog>().Single().privacyPolicy).Node, static world => Expect.NotNull(world.FindAll<ConsentDialog>().Single().privacyPolicy).IsOn, "the agreement to be ticked");
        await TapUiAsync(host, browser, static world => Expect.NotNull(world.FindAll<ConsentDialog>().Single().confirmButton).Node, static world => world.FindAll<ConsentDialog>(includeInactive: true).Count == 0, "the consent dialog to close");

        // The speaker switches the sound; the gear opens the settings.
        await TapUiAsync(host, browser, static world => Ui(world, "Sound On"), static world => world.Audio.MasterVolume == 0f && Ui(world, "Sound Off").ActiveInHierarchy, "the sound to go off");
        await TapUiAsync(host, browser, static world => Ui(world, "Sound Off"), static world => world.Audio.MasterVolume == 1f && Ui(world, "Sound On").ActiveInHierarchy, "the sound to come on");
        await TapUiAsync(host, browser, static world => Ui(world, "Settings Button"), static world => Ui(world, "Settings").ActiveInHierarchy, "the settings to open");
        await TapUiAsync(host, browser, static world => Ui(world, "Close"), static world => !Ui(world, "Settings").ActiveInHierarchy, "the settings to close");

        // The big green button leads to the map; Ostrel Town opens its rooms; the Playroom tile the room.
        await TapUiAsync(host, browser, static world => Ui(world, "Play"), static world => Loading(world) || world.Scenes.ActiveScene.Name == "WorldSelection", "the map to open");
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
        await OpenTileAsync<WorldSelectionItem>(host, browser, "OstrelTown", "SceneSelection");
        await OpenTileAsync<SceneSelectionItem>(host, browser, "Playroom", "Playroom");

        // The yellow button opens the character palette.
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static world => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).toggleButton).Node),
            static _ => Expect.NotNull(CharacterPalette.Current).IsShowing,
            "the palette to open");
        await BrowserArtifacts.ShootAsync(host, browser, "guide-palette.png");
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static world => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).toggleButton).Node),
            static _ => !Expect.NotNull(CharacterPalette.Current).IsShowing,
            "the palette to close");

        // Drag things onto the table; the room is saved when left (Escape) and comes back as it was left.
        // The closed palette slides away over its frames first; a finger that lands while it still
        // passes over the ball is the palette's, as a child's would be, and the child presses again.
        long closed = await host.Frames.InvokeAsync(static world => world.Clock.FrameCount);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Clock.FrameCount > closed + 60), "the palette to slide away");

        // Let go over the table as a child does, at three places and two heights, the ball lies on its top
        // (or in the basket that stands on it).
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static world => Table(world).Node.Position.X));
        string? on = null;
        foreach (ChildDrop drop in ChildDrop.All)
        {
            try
            {
                await SceneTouches.DropLikeChildAsync(host, browser, Ball, static world => Table(world).Node, drop);
            }
            catch (TimeoutException) when (drop == ChildDrop.All[0])
            {
                await SceneTouches.LiftAsync(host, browser);
                await SceneTouches.DropLikeChildAsync(host, browser, Ball, static world => Table(world).Node, drop);
            }

            on = await host.Frames.InvokeAsync(static world => Ball(world).parent is { } p ? p.Name : null);
            Assert.True(on is "Table Top" or "Basket", $"The ball let go over the table ({drop}) is on {on ?? "nothing"}, not on the table.");
        }

        Vector3 left = await host.Frames.InvokeAsync(static world => Ball(world).Position);
        await PressBackAsync(host, browser, "SceneSelection");
        await OpenTileAsync<SceneSelectionItem>(host, browser, "Playroom", "Playroom");
        Assert.Equal((on, left.X), await host.Frames.InvokeAsync(static world => Ball(world) is var ball ? (ball.parent is { } p ? p.Name : null, ball.Position.X) : default));
        await BrowserArtifacts.ShootAsync(host, browser, "guide-playroom-again.png");

        // Back to the map: the little Meadow island opens the meadow, where a tap lights the campfire.
        await PressBackAsync(host, browser, "SceneSelection");
        await PressBackAsync(host, browser, "WorldSelection");
        await OpenTileAsync<SceneSelectionItem>(host, browser, "Meadow", "Meadow");
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<IOFire>().Single().Node.Position + new Vector3(0f, 0.4f, 0f),
            static world => world.FindAll<IOFire>().Single().currentState == 1,
            "the campfire to light");

        // Another island's tile opens its own rooms: Pimbury Town's Kitchen.
        await PressBackAsync(host, browser, "WorldSelection");
        await OpenTileAsync<WorldSelectionItem>(host, browser, "PimburyTown", "PimburyTownSelection");
        await OpenTileAsync<SceneSelectionItem>(host, browser, "Kitchen", "Kitchen");
        await BrowserArtifacts.ShootAsync(host, browser, "guide-kitchen.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static IObject Ball(World world) => world.FindAll<IObject>().Single(static o => o.Name == "Ball");

    private static IEGroundSurface Table(World world) => world.FindAll<IEGroundSurface>().Single(static s => s.Name == "Table Top");

    private static bool Loading(World world) => SceneBuilder.Instance && Expect.NotNull(SceneBuilder.Instance).IsSceneLoading;

    private static SceneNode Ui(World world, string name) => world.FindAll<UiRect>(includeInactive: true).First(r => r.Name == name).Node;

    private static Task TapUiAsync(RunningHost host, BrowserSession browser, Func<World, SceneNode> element, Func<World, bool> taken, string what) =>
        SceneTouches.TapPageUntilAsync(host, browser, world => SceneTouches.UiPagePoint(element(world)), taken, what);

    /// <summary>Taps the tile of that name, of the map or of a scene selection, until <paramref name="scene"/> stands.</summary>
    private static async Task OpenTileAsync<T>(RunningHost host, BrowserSession browser, string tile, string scene)
        where T : Component
    {
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<T>().Single(t => t.Node.Name == tile).Node.Position,
            world => Loading(world) || world.Scenes.ActiveScene.Name == scene,
            $"the tile '{tile}' to open '{scene}'");
        await SceneTouches.WaitForScene(host, browser, scene);
    }

    /// <summary>The back key (Escape) pressed and let go, and the scene it leads to loaded.</summary>
    private static async Task PressBackAsync(RunningHost host, BrowserSession browser, string scene)
    {
        await browser.Page.Keyboard.DownAsync("Escape");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.Input.GetKey(Key.Escape)), "Escape to reach the world");
        await browser.Page.Keyboard.UpAsync("Escape");
        await SceneTouches.WaitForScene(host, browser, scene);
    }
}
