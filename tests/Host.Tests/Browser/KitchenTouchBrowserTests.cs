using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The kitchen's counter played by a finger in the page: the knife cuts the apple on the board, the juicer fills its glass.</summary>
[Collection(BrowserCollectionH.Name)]
public sealed class KitchenTouchBrowserTests(SharedChromium chromium)
{
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task The_knife_carried_over_the_apple_on_the_board_cuts_it_and_an_orange_on_the_juicer_fills_its_glass()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, "Kitchen", Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Count == 2), "the food to be laid out");
        float padX = await host.Frames.InvokeAsync(world => world.FindAll<IEChoppingPad>().Single().Node.Position.X);
        await SceneTouches.ViewAsync(host, padX + 2f);

        // Let go a little above the board, as a finger does.
        Vector2 overBoard = await host.Frames.InvokeAsync(world => world.FindAll<IEChoppingPad>().Single() is var pad ? new Vector2(pad.Node.Position.X, pad.Bottom + 0.5f) : default);
        await SceneTouches.CarryAsync(host, browser, static world => Food(world, "Apple"), overBoard);
        Assert.True(await host.Frames.InvokeAsync(world => Food(world, "Apple") is { cutable: true } apple && apple.parent is IEChoppingPad));
        await BrowserArtifacts.ShootAsync(host, browser, "kitchen-apple-on-board.png");

        Vector2 overApple = await host.Frames.InvokeAsync(world => Food(world, "Apple") is var apple ? new Vector2(apple.Position.X + 0.2f, apple.Bottom + 0.2f) : default);
        await SceneTouches.CarryAsync(host, browser, static world => world.FindAll<IOKnife>().Single(), overApple);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Any(static f => f.Name == "Cut Apple" && f.parent is IEChoppingPad)), "the apple to be cut on the board");
        await BrowserArtifacts.ShootAsync(host, browser, "kitchen-apple-cut.png");
        Assert.True(await host.Frames.InvokeAsync(world => world.FindAll<IOKnife>().Single() is var knife && knife.parent is IETableTop && knife.Top <= world.FindAll<IEChoppingPad>().Single().Bottom));

        Vector2 overJuicer = await host.Frames.InvokeAsync(world => world.FindAll<IEJuicer>().Single() is var juicer ? new Vector2(juicer.Node.Position.X, (juicer.Bottom + juicer.Top) / 2f) : default);
        await SceneTouches.CarryAsync(host, browser, static world => Food(world, "Orange"), overJuicer);
        await Eventually.Until(
            () => host.Frames.InvokeAsync(world => HeldGlass(world) is { filler: not null } glass && glass.filler.Color == Food(world, "Orange").juiceColor && Expect.NotNull(glass.fillerMask).Bounds.Max.Y > Expect.NotNull(glass.fillerRenderer).Bounds.Min.Y + 0.1f),
            "the juicer's glass to fill with orange juice");
        await BrowserArtifacts.ShootAsync(host, browser, "kitchen-juiced.png");

        // The orange comes back to where it lay, in sight and to be taken again by a finger.
        Vector3 start = await host.Frames.InvokeAsync(world => Food(world, "Orange").StartPosition);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Food(world, "Orange") is { moveCoroutine: null } orange && orange.Position.Y > start.Y - 0.5f && orange.Node.ActiveInHierarchy), "the orange to come back");
        Assert.True(await host.Frames.InvokeAsync(world => Food(world, "Orange").Position.Z > 0f), "The orange came back at the drag depth.");
        await SceneTouches.TapUntilAsync(host, browser, world => Food(world, "Orange") is var orange ? new Vector3(orange.Position.X, (orange.Bottom + orange.Top) / 2f, 0f) : default, world => Food(world, "Orange").IsSelected || Food(world, "Orange").moveCoroutine != null, "the orange to be taken by a touch");
        Assert.NotNull(await host.Frames.InvokeAsync(world => HeldGlass(world)));
        await BrowserArtifacts.ShootAsync(host, browser, "kitchen-orange-back.png");
    }

    private static IOGlass? HeldGlass(World world) => world.FindAll<IOGlass>().SingleOrDefault(static g => g.parent is IEMugHolder);

    private static IOEatableAdvanced Food(World world, string name) => world.FindAll<IOEatableAdvanced>().Single(f => f.Name == name);
}
