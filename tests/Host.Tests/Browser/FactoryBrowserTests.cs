using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The factory in the page, played by touch: the machine makes a bottle, which stays in it over a visit,
/// and the belt carries it off its end.
/// </summary>
[Collection(BrowserCollectionJ.Name)]
public sealed class FactoryBrowserTests(SharedChromium chromium)
{
    private const string Scene = "Factory";

    [BrowserTheory]
    [InlineData(1280, 720, true)]
    [InlineData(844, 390, false)]
    public async Task Its_tile_opens_it_the_machine_makes_a_bottle_and_the_belt_carries_it_away(int width, int height, bool play)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOFood>().Count == 3), "the factory to be laid out");
        // The start-up video is an element over the canvas that a quick run can still find there.
        await browser.Page.WaitForFunctionAsync("() => [...document.querySelectorAll('#video-layer video')].every((v) => v.hidden)");
        await BrowserArtifacts.ShootAsync(host, browser, $"factory-{width}x{height}.png");
        if (play)
        {
            await SceneTouches.TapUntilAsync(host, browser, static w => Machine(w).Position + new Vector3(0f, 0.5f, 0f), static w => Bottle(w) != null, "the machine to make a bottle");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Bottle(w) is { } made && ReferenceEquals(made.parent, Machine(w))), "the bottle to stand in the machine");
            await BrowserArtifacts.ShootAsync(host, browser, $"factory-bottle-{width}x{height}.png");

            // Left standing in the machine, it is there again when the factory is entered again.
            await SceneTouches.LeaveAndComeBackAsync(host, browser, Scene);
            Assert.True(
                await host.Frames.InvokeAsync(static w => Bottle(w) is { Name: BottleGenerator.BottleName } kept && ReferenceEquals(kept.parent, Machine(w)) && kept.Position == Machine(w).Position + BottleGenerator.SpoutOffset),
                "The bottle left in the machine stands in it again.");
            await BrowserArtifacts.ShootAsync(host, browser, $"factory-bottle-kept-{width}x{height}.png");

            // Each drop a child makes over the belt's picture puts the bottle on it, standing on its
            // top, and the belt carries it off its far end onto the floor, where it is picked up again.
            foreach (ChildDrop drop in ChildDrop.All)
            {
                await SceneTouches.DropLikeChildAsync(host, browser, static w => Expect.NotNull(Bottle(w)), static w => Belt(w).Node, drop, settle: false);
                await Eventually.Until(() => host.Frames.InvokeAsync(static w => Bottle(w) is { } riding && ReferenceEquals(riding.parent, Belt(w)) && riding.moveCoroutine == null), $"the bottle to ride the belt ({drop})");
                (float bottom, float top, float from) = await host.Frames.InvokeAsync(static w => (SceneTouches.Drawn(Expect.NotNull(Bottle(w)).Node).Min.Y, SceneTouches.Drawn(Expect.NotNull(Belt(w).Node.FindChild("Picture"))).Max.Y, Expect.NotNull(Bottle(w)).Position.X));
                // The picture's top edge is its dark rail's rim: the bottle stands on the rail, not sunk into it.
                Assert.True(bottom > top - 0.12f && bottom < top + 0.02f, $"The bottle rides {top - bottom:0.00} into the belt's picture ({drop}).");
                if (drop == ChildDrop.All[0])
                {
                    await BrowserArtifacts.ShootAsync(host, browser, $"factory-played-{width}x{height}.png");
                }

                await Eventually.Until(() => host.Frames.InvokeAsync(w => Bottle(w) is { } carried && (carried.Position.X > from + 0.5f || carried.parent == null)), $"the belt to carry the bottle along ({drop})");
                await Eventually.Until(
                    () => host.Frames.InvokeAsync(static w => Bottle(w) is { parent: null, moveCoroutine: null } off && off.Left > Belt(w).Right && off.TouchCollider.Enabled),
                    $"the bottle to fall off the belt's end and be pickable again ({drop})");
            }
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    private static BottleGenerator Machine(World world) => world.FindAll<BottleGenerator>().Single();

    private static IOConveyorBelt Belt(World world) => world.FindAll<IOConveyorBelt>().Single();

    private static IOSimple? Bottle(World world) =>
        world.FindAll<IOSimple>().SingleOrDefault(static o => o is not IOFood && o.Node.ActiveInHierarchy && o.Name is "bottle" or "Orange Soda" or "Lime Soda");
}
