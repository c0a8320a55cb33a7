using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The character palette played in the page by touch: shown, a character pulled onto the chair, the room left by the back key and found again, a page turned by a swipe.</summary>
[Collection(BrowserCollectionD.Name)]
public sealed class PaletteBrowserTests(SharedChromium chromium)
{
    private const string PlayroomScene = "Playroom";
    private const string SelectionScene = "SceneSelection";
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly string[] CharacterFiles = ["CharacterPalette.json", "SystemTabs.json", "FavouritesTab.json"];

    [BrowserFact]
    public async Task A_character_pulled_from_the_palette_onto_the_chair_sits_there_after_back_and_return_and_a_swipe_turns_the_page()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, PlayroomScene, Width, Height);
        await BrowserArtifacts.ShootAsync(host, browser, "palette-hidden.png");

        await ShowPaletteAsync(host, browser);
        Assert.Equal((2, 0), await host.Frames.InvokeAsync(static _ => (Pages().batches.Count, Pages().batchIndex)));
        await BrowserArtifacts.ShootAsync(host, browser, "palette-page-one.png");

        await host.Frames.InvokeAsync(static world =>
        {
            IObject teddy = world.FindAll<IObject>().Single(static o => o.Name == "Teddy Bear");
            teddy.SetParent(null, null);
            teddy.Position = new Vector3(-3f, -4.5f, 6f);
            return 0;
        });
        string guid = await host.Frames.InvokeAsync(static _ => Pages().batches[0].paletteObjects.OfType<CharacterBehaviour>().First().PreferredGuid);
        await PullOntoChairAsync(host, browser, guid);
        Assert.Equal(CharacterState.SIT, await host.Frames.InvokeAsync(_ => Expect.NotNull(Placed(guid)).CurrentStateName));
        await BrowserArtifacts.ShootAsync(host, browser, "palette-character-on-chair.png");

        await browser.Page.Keyboard.PressAsync("Escape");
        await SceneTouches.WaitForScene(host, SelectionScene);
        Assert.All(await host.Frames.InvokeAsync(static _ => CharacterFiles.Select(f => File.Exists(Path.Combine(StorageManager.ExternalLocation, f))).ToArray()), Assert.True);

        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == PlayroomScene).Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == PlayroomScene,
            "the playroom's tile to open it");
        await SceneTouches.WaitForScene(host, PlayroomScene);
        Assert.True(await host.Frames.InvokeAsync(world =>
            Placed(guid) is { } back && back.CurrentStateName == CharacterState.SIT && back.parent == world.FindAll<IOChair>().Single()));

        await ShowPaletteAsync(host, browser);
        Assert.False(await host.Frames.InvokeAsync(_ => Pages().batches.SelectMany(static b => b.paletteObjects)
            .Any(o => (o is PalettePlaceHolder holder ? holder.guid : o.PreferredGuid) == guid)));
        await BrowserArtifacts.ShootAsync(host, browser, "palette-back-seated.png");

        Vector2 from = await StripPointAsync(host, 4f);
        Vector2 to = await StripPointAsync(host, -3f);
        await SceneTouches.SwipeAsync(host, browser, from, to);
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => Pages().batchIndex == 1 && Pages().batches[1].IsLoaded), "the second page to be built");
        await BrowserArtifacts.ShootAsync(host, browser, "palette-page-two.png");
    }

    private static BatchPaletteContent Pages() => Expect.NotNull(Expect.NotNull(CharacterPalette.Current).content);

    private static CharacterBehaviour? Placed(string guid) =>
        Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>().SingleOrDefault(c => c.PreferredGuid == guid);

    private static async Task ShowPaletteAsync(RunningHost host, BrowserSession browser)
    {
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static world =>
            {
                Vector2 center = Expect.NotNull(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).toggleButton).Rect).ScreenRect.Center;
                return new Vector2(center.X, Screen.GetSize(world).Y - center.Y);
            },
            static _ => Expect.NotNull(CharacterPalette.Current).IsShowing,
            "the palette's toggle to show it");
        await Eventually.Until(
            () => host.Frames.InvokeAsync(static _ => Expect.NotNull(CharacterPalette.Current).paletteVisiblity > 0.99f && Pages().batchIndex >= 0 && Pages().batches[Pages().batchIndex].IsLoaded),
            "the strip to stand shown with its page built");
    }

    /// <summary>The page point of the strip's middle line at world x.</summary>
    private static Task<Vector2> StripPointAsync(RunningHost host, float x) =>
        SceneTouches.PagePointAsync(host, _ => new Vector3(x, Pages().Node.Position.Y - 1f, 0f));

    /// <summary>
    /// A finger on the character in the strip, drawn upward out of it and on to the chair, aimed
    /// again while the character grows to its size in the scene, and lifted there.
    /// </summary>
    private static async Task PullOntoChairAsync(RunningHost host, BrowserSession browser, string guid)
    {
        Vector3 grip = await host.Frames.InvokeAsync(_ =>
        {
            PaletteObject c = Pages().batches[0].paletteObjects.Single(o => o.PreferredGuid == guid);
            return new Vector3(c.Position.X, (c.Bottom + c.Top) / 2f, 0f);
        });
        Vector2 finger = await SceneTouches.PagePointAsync(host, _ => grip);
        await browser.TouchAsync("touchStart", (1, finger.X, finger.Y));
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.Input.PointerCount == 1), "the finger to reach the world");
        Vector2 up = await SceneTouches.PagePointAsync(host, _ => grip + new Vector3(0f, 1.5f, 0f));
        finger = await MoveAsync(host, browser, finger, up, 10);
        for (int pass = 0; pass < 3; pass++)
        {
            Vector2 miss = await host.Frames.InvokeAsync(world =>
            {
                CharacterBehaviour c = Expect.NotNull(Placed(guid));
                IOChair chair = world.FindAll<IOChair>().Single();
                Camera camera = Expect.NotNull(Camera.GetMain(world));
                Vector2 now = camera.WorldToScreen(new Vector2(c.Position.X, c.Bottom));
                Vector2 want = camera.WorldToScreen(new Vector2(chair.Position.X, chair.Bottom + 0.4f));
                return new Vector2(want.X - now.X, now.Y - want.Y);
            });
            finger = await MoveAsync(host, browser, finger, finger + miss, 20);
            await FramesAsync(host, 30);
        }

        await browser.TouchAsync("touchEnd");
        await FramesAsync(host, 60);
    }

    private static async Task<Vector2> MoveAsync(RunningHost host, BrowserSession browser, Vector2 from, Vector2 to, int steps)
    {
        for (int step = 1; step <= steps; step++)
        {
            Vector2 at = Vector2.Lerp(from, to, step / (float)steps);
            await browser.TouchAsync("touchMove", (1, at.X, at.Y));
            await FramesAsync(host, 1);
        }

        return to;
    }

    private static async Task FramesAsync(RunningHost host, int frames)
    {
        long until = await host.Frames.InvokeAsync(world => world.Clock.FrameCount) + frames;
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Clock.FrameCount >= until), "frames to pass");
    }
}
