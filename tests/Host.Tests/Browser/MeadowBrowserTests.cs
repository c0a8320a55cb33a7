using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped meadow in the page: its island opens it, the fire is lit and the toy drawer opens from its button.</summary>
[Collection(BrowserCollectionH.Name)]
public sealed class MeadowBrowserTests(SharedChromium chromium)
{
    private const string MeadowScene = "Meadow";
    private const int Width = 960;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_meadow_opens_from_the_islands_its_fire_lights_and_its_drawer_opens()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Screen.GetSize(world) == new System.Numerics.Vector2(Width, Height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.WaitForSceneAsync("HomeScreen");
        await host.Frames.InvokeAsync(static _ => GameManager_2.LoadScene("WorldSelection", null));
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
        await BrowserArtifacts.ShootAsync(host, browser, "meadow-island.png");
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == MeadowScene).Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == MeadowScene,
            "the meadow's island to open it");
        await SceneTouches.WaitForScene(host, browser, MeadowScene);
        Assert.True(await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).IsPlayMode));

        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<IOFire>().Single().Node.Position + new System.Numerics.Vector3(0f, 0.4f, 0f),
            static world => world.FindAll<IOFire>().Single().currentState == 1,
            "the fire to light");
        await BrowserArtifacts.ShootAsync(host, browser, "meadow.png");

        System.Numerics.Vector2 button = await host.Frames.InvokeAsync(static world =>
        {
            UiRect rect = Expect.NotNull(Expect.NotNull(Expect.NotNull(world.FindAll<IEPalette>().Single().Node.FindChild("Toggle")).FindChild("Toggle Button")).GetComponent<UiRect>());
            return rect.ScreenRect.Center;
        });
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            _ => new System.Numerics.Vector2(button.X, Height - button.Y),
            static world => world.FindAll<IEPalette>().Single().isShowing,
            "the drawer to open");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IEPalette>().Single().Node.LocalPosition.Y == 0f), "the drawer to slide up");
        await BrowserArtifacts.ShootAsync(host, browser, "meadow-drawer-open.png");
    }
}
