using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The Delven reef in the page, played by touch: the small table's cups, the bubble machine, the slate and its sponge, the clam.</summary>
[Collection(BrowserCollectionF.Name)]
public sealed class DelvenReefBrowserTests(SharedChromium chromium)
{
    private const string Scene = "DelvenReef";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_and_a_finger_swaps_the_cups_blows_bubbles_wipes_the_slate_and_takes_from_the_clam(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOSmallTable>().Count == 1 && Named<IOSimple>(world, "Teal Cup").parent is IOSmallTable), "the reef to be laid out");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => System.Text.RegularExpressions.Regex.IsMatch(world.FindAll<Label>().Single(l => l.Name == "Time").Text, @"^\d\d \d\d [ap]m$")), "the clock to show the time");
        await BrowserArtifacts.ShootAsync(host, browser, $"delven-reef-{width}x{height}.png");
        if (play)
        {
            await SceneTouches.CarryAsync(host, browser, static w => Named<IOSimple>(w, "Teal Cup"), new Vector2(-1f, -3.2f));
            await SceneTouches.CarryAsync(host, browser, static w => Named<IOSimple>(w, "Red Cup"), new Vector2(-3.6f, -0.8f));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOSimple>(w, "Red Cup").parent is IOSmallTable && Named<IOSimple>(w, "Teal Cup").parent == null), "the red cup to stand on the small table");

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOBubbleMachine>(w, "Bubble Machine").Position + new Vector3(0.3f, 0.12f, 0f), static w => Named<IOBubbleMachine>(w, "Bubble Machine").IsBlowing, "the bubble machine to blow");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOBubble>().Count >= 2), "bubbles to rise from the machine");

            Vector2 from = await SceneTouches.PagePointAsync(host, static _ => new Vector3(-6.4f, 2.2f, 0f));
            Vector2 to = await SceneTouches.PagePointAsync(host, static _ => new Vector3(-4f, 2.2f, 0f));
            await SceneTouches.SwipeAsync(host, browser, from, to);
            Assert.True(await host.Frames.InvokeAsync(static w => ChalkAt(w, -5.2f)), "the finger draws chalk on the slate");
            await SceneTouches.CarryAsync(host, browser, static w => Named<Duster>(w, "Sponge"), new Vector2(-5.2f, 2.2f - Duster.WipeOffset.Y + 1.5f - 0.28f));
            Assert.False(await host.Frames.InvokeAsync(static w => ChalkAt(w, -5.2f)), "the sponge wipes the chalk away");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<Duster>(w, "Sponge").isStatic && Named<Drawable>(w, "Slate").Pen_Width == Duster.PenWidth), "the sponge to be back and the pen as it was");

            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOTapInstantiate>(w, "Clam").Position + new Vector3(0f, 0.9f, 0f), static w => Named<IOTapInstantiate>(w, "Clam").spawnedItem != null, "the clam to hand out a fruit");
            await BrowserArtifacts.ShootAsync(host, browser, $"delven-reef-played-{width}x{height}.png");
            await SceneTouches.TapUntilAsync(host, browser, static w => Named<IObject>(w, "River Shell").Position + new Vector3(0f, 0.4f, 0f), static w => Expect.NotNull(Core.Systems.SceneBuilder.Instance).IsSceneLoading || w.Scenes.ActiveScene.Name == "CadrithRiver", "the river shell to open the river");
            await SceneTouches.WaitForScene(host, browser, "CadrithRiver");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>Whether the slate shows chalk at a world x on its middle line.</summary>
    private static bool ChalkAt(World world, float x)
    {
        Drawable slate = Named<Drawable>(world, "Slate");
        Vector2 pixel = slate.WorldToPixelCoordinates(new Vector2(x, slate.Node.Position.Y));
        Color32 shown = Expect.NotNull(slate.drawable_texture).Pixels32[((int)pixel.Y * slate.PixelWidth) + (int)pixel.X];
        return shown != (Color32)slate.Reset_Colour;
    }

    private static T Named<T>(World world, string name)
        where T : Component => world.FindAll<T>().Single(e => e.Name == name);
}
