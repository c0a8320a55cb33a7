/*
 * Plays one browser scenario from an empty host to blocks resting on the playroom floor. The test
 * starts a host and a page, loads the scene with create mode requested, then alternates real
 * touches in the page with reads of the world through host.Frames.InvokeAsync. Palette, Tab and
 * TabPoint look the live objects up afresh at each call, so they work only once the scene's
 * interactive system exists. The waits are ordered: each touch depends on the state the wait
 * before it confirmed.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using SceneCreator;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The playroom in create mode in the page: the palette's tab slides the tray in, and blocks pulled from it land on the floor.</summary>
[Collection(BrowserCollectionL.Name)]
public sealed class CreateModeBrowserTests(SharedChromium chromium)
{
    private const string Scene = "Playroom";
    private const int Width = 960;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_tab_slides_the_palette_in_and_blocks_pulled_up_from_it_stand_on_the_floor()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        // Touch points are worked out from the world's screen size, so nothing is aimed until it
        // equals the page's 960 by 640.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.OpenSceneSelectionAsync();
        // Loads the scene directly with createMode set in its parameters, so no menu tile has to
        // be tapped on the way.
        await host.Frames.InvokeAsync(static _ => GameManager_2.LoadScene(Scene, new JsonObject { ["createMode"] = true, ["sceneId"] = "playroom" }));
        // The scene's name alone is not enough: the palette must also exist and be active in the
        // hierarchy before its tab can be found.
        await Eventually.Until(
            () => host.Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name == Scene && !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading && Palette() is { Node.ActiveInHierarchy: true }),
            "the playroom to stand in create mode");
        await BrowserArtifacts.ShootAsync(host, browser, "create-mode-tab.png");

        await SceneTouches.TapPageUntilAsync(host, browser, TabPoint, _ => Expect.NotNull(Palette()).IsShowing, "the tab to slide the palette in");
        // IsShowing ends the tapping, but the slide is still checked separately, because the
        // blocks are aimed at by position and must have stopped moving with the tray.
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => Expect.NotNull(Palette()).paletteVisiblity > 0.999f), "the palette to slide in");
        await BrowserArtifacts.ShootAsync(host, browser, "create-mode-palette.png");

        // Keeps the very object held by the palette now, since its wrapper is expected to load
        // another copy once this one is pulled out.
        IObject blocks = await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(Expect.NotNull(Palette()).content).wrappers.Single(static w => Expect.NotNull(w.loadedObject).Name == "Blocks").loadedObject));
        Vector2 from = await SceneTouches.PagePointAsync(host, _ => blocks.Position + new Vector3(0f, blocks.Height / 2f, 0f));
        Vector2 to = await SceneTouches.PagePointAsync(host, _ => new Vector3(blocks.Position.X - 2f, -2.5f, 0f));
        await SceneTouches.SwipeAsync(host, browser, from, to);
        // Rest means three things at once: the blocks belong to a system, no finger holds them and
        // no move coroutine is still running.
        await Eventually.Until(
            () => host.Frames.InvokeAsync(_ => blocks.iSystem != null && !blocks.IsSelected && blocks.moveCoroutine is null),
            "the blocks to come to rest in the room");
        Assert.True(await host.Frames.InvokeAsync(_ => blocks.Node.Parent == Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).Node));
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(Palette()).content).wrappers.All(static w => w.loadedObject != null)), "a new copy in the palette");
        await BrowserArtifacts.ShootAsync(host, browser, "create-mode-blocks-placed.png");
    }

    private static SceneCreatorPalette? Palette()
    {
        // Gives null while the scene has no interactive system, which lets the first wait poll it;
        // the other callers wrap it in Expect.NotNull.
        InteractiveSystem? system = Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem();
        return system != null ? system.creator.palette : null;
    }

    private static Vector2 TabPoint(World world)
    {
        Rect rect = Expect.NotNull(Tab().GetComponent<UiRect>()).ScreenRect;
        // ScreenRect measures y upwards and the page measures it downwards, so y is flipped: on a
        // 640 high screen a tab centred at y 100 is touched at 540.
        return new Vector2(rect.Center.X, Screen.GetSize(world).Y - rect.Center.Y);
    }

    private static SceneNode Tab() => Expect.NotNull(Expect.NotNull(Expect.NotNull(Palette()).Node.FindChild("Canvas")).FindChild("Toggle"));
}
