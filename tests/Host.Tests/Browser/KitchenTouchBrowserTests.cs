using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The kitchen's counter played by a child's drops in the page: the apple on the chopping board, the knife
/// carried over it cuts it with its chop, the cut apple thrown in the bin, and the orange on the juicer fills
/// the glass in its holder with the juicer's sound.
/// </summary>
[Collection(BrowserCollectionI.Name)]
public sealed class KitchenTouchBrowserTests(SharedChromium chromium)
{
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task The_knife_carried_over_the_apple_on_the_board_cuts_it_and_an_orange_on_the_juicer_fills_its_glass()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Kitchen", Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Count == 2), "the food to be laid out");
        float padX = await host.Frames.InvokeAsync(world => world.FindAll<IEChoppingPad>().Single().Node.Position.X);
        await SceneTouches.ViewAsync(host, padX + 2f);

        foreach (ChildDrop drop in ChildDrop.All)
        {
            await host.StepUntilAsync(static world => Food(world, "Apple") is { IsParked: false, moveCoroutine: null } apple && apple.Node.ActiveInHierarchy, "the apple to be back on the counter", maxFrames: 1200);
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Food(world, "Apple"), static world => world.FindAll<IEChoppingPad>().Single().Node, drop);
            Assert.True(await host.Frames.InvokeAsync(world => Food(world, "Apple") is { cutable: true } apple && apple.parent is IEChoppingPad), $"The apple let go {drop} over the board is not on it.");
            if (drop == ChildDrop.All[0])
            {
                await BrowserArtifacts.ShootAsync(host, browser, "kitchen-apple-on-board.png");
            }

            int mark = sounds.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static world => world.FindAll<IOKnife>().Single(), static world => Food(world, "Apple").Node, drop);
            await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Any(static f => f.Name == "Cut Apple" && f.parent is IEChoppingPad)), $"the apple to be cut on the board by the knife let go {drop}");
            await sounds.HeardAsync(Path.GetFileName(IOKnife.ChopSound), mark, $"the knife's chop, let go {drop}");
            await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOKnife>().Single() is { IsSelected: false, moveCoroutine: null }), "the knife to come to rest");
            (bool inFront, string seen) = await host.Frames.InvokeAsync(static world =>
            {
                IOKnife knife = world.FindAll<IOKnife>().Single();
                IEChoppingPad board = world.FindAll<IEChoppingPad>().Single();
                // On the counter before the board, or down on the floor before the counter: in sight either way, not behind the board.
                return (knife.Top <= board.Bottom + 0.01f, FormattableString.Invariant($"knife at {knife.Position} top {knife.Top} on {(knife.parent == null ? "none" : knife.parent.Name)}, board bottom {board.Bottom}"));
            });
            Assert.True(inFront, $"The knife let go {drop} came down behind the board: {seen}.");
            if (drop == ChildDrop.All[0])
            {
                await BrowserArtifacts.ShootAsync(host, browser, "kitchen-apple-cut.png");
            }

            // The cut apple goes into the bin, and the board is free again. It is found on the board the
            // frame it is made and taken by a finger from the next, when the room has it among its things.
            await Eventually.Until(() => host.Frames.InvokeAsync(static world => CutApple(world) is { iSystem: not null, moveCoroutine: null } cut && cut.TouchCollider.Enabled), $"the cut apple to lie on the board to be taken ({drop})");
            await SceneTouches.DropLikeChildAsync(host, browser, static world => CutApple(world), static world => world.FindAll<IODustbin>().Single().Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(static world => !world.FindAll<IOEatableAdvanced>().Any(static f => f.Name == "Cut Apple" && !f.IsDestroyPending)), $"the cut apple let go {drop} to be thrown into the bin");
        }

        foreach (ChildDrop drop in ChildDrop.All)
        {
            await host.StepUntilAsync(static world => Food(world, "Orange") is { IsParked: false, moveCoroutine: null } orange && orange.Node.ActiveInHierarchy, "the orange to be back on the counter", maxFrames: 1200);
            await host.Frames.InvokeAsync(static world =>
            {
                // Emptied, the glass in the holder shows the next juice filling it.
                IOGlass glass = Expect.NotNull(HeldGlass(world));
                Expect.NotNull(glass.fillerRenderer).Color = PlayIsles.Engine.Maths.Color.Clear;
                return true;
            });
            int mark = sounds.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Food(world, "Orange"), static world => world.FindAll<IEJuicer>().Single().Node, drop, settle: false);
            await Eventually.Until(
                () => host.Frames.InvokeAsync(world => HeldGlass(world) is { filler: not null } glass && glass.filler.Color == Food(world, "Orange").juiceColor && Expect.NotNull(glass.fillerMask).Bounds.Max.Y > Expect.NotNull(glass.fillerRenderer).Bounds.Min.Y + 0.1f),
                $"the juicer's glass to fill with orange juice from the orange let go {drop}");
            await sounds.HeardAsync(Path.GetFileName(IEJuicer.JuicingSound), mark, $"the juicer juicing the orange let go {drop}");
            if (drop == ChildDrop.All[0])
            {
                await BrowserArtifacts.ShootAsync(host, browser, "kitchen-juiced.png");
            }
        }

        // The orange comes back to where it lay, in sight and to be taken again by a finger.
        Vector3 start = await host.Frames.InvokeAsync(world => Food(world, "Orange").StartPosition);
        await host.StepUntilAsync(world => Food(world, "Orange") is { moveCoroutine: null } orange && orange.Position.Y > start.Y - 0.5f && orange.Node.ActiveInHierarchy, "the orange to come back", maxFrames: 1200);
        Assert.True(await host.Frames.InvokeAsync(world => Food(world, "Orange").Position.Z > 0f), "The orange came back at the drag depth.");
        await SceneTouches.TapUntilAsync(host, browser, world => Food(world, "Orange") is var orange ? new Vector3(orange.Position.X, (orange.Bottom + orange.Top) / 2f, 0f) : default, world => Food(world, "Orange").IsSelected || Food(world, "Orange").moveCoroutine != null, "the orange to be taken by a touch");
        Assert.NotNull(await host.Frames.InvokeAsync(world => HeldGlass(world)));
        await BrowserArtifacts.ShootAsync(host, browser, "kitchen-orange-back.png");
    }

    private static IOGlass? HeldGlass(World world) => world.FindAll<IOGlass>().SingleOrDefault(static g => g.parent is IEMugHolder);

    private static IOEatableAdvanced Food(World world, string name) => world.FindAll<IOEatableAdvanced>().Single(f => f.Name == name);

    private static IOEatableAdvanced CutApple(World world) => world.FindAll<IOEatableAdvanced>().First(static f => f.Name == "Cut Apple" && !f.IsDestroyPending);
}
