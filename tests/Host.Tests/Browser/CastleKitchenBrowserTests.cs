using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The castle kitchen in the page, played by touch: the stove's knob, the roller and the oven, the pot and the spoon, the knife and a stew.</summary>
[Collection(BrowserCollectionA.Name)]
public sealed class CastleKitchenBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CastleKitchen";

    [BrowserTheory]
    [InlineData(1280, 720, false)]
    [InlineData(844, 390, true)]
    public async Task Its_tile_opens_it_and_a_finger_cooks_bakes_pours_and_serves(int width, int height, bool serving)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<IOLadle_Brackwell>().Exists(static l => l.parent is IECutleryStand_Brackwell && l.moveCoroutine == null)), "the kitchen to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, $"castle-kitchen-{width}x{height}.png");
        // The kitchen's plays are shared between the two sizes: each is reached by touch at its own.
        await (serving ? ServeAsync(host, browser) : CookAsync(host, browser));
        await BrowserArtifacts.ShootAsync(host, browser, $"castle-kitchen-played-{width}x{height}.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>The knob turned off, a dough rolled and baked, a pumpkin stewed and a cup filled with the spoon.</summary>
    private static async Task CookAsync(RunningHost host, BrowserSession browser)
    {
        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOSwitchingFire_Brackwell>(w, "Knob").Position, static w => !Named<IOCookingVessel_Brackwell>(w, "Kettle").IsSteaming, "the knob to put the fire out");
        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOSwitchingFire_Brackwell>(w, "Knob").Position, static w => Named<IOCookingVessel_Brackwell>(w, "Kettle").IsSteaming, "the knob to light the fire again");

        // Held by identity: rolled, the dough hides and a flat dough takes its place, maybe before the roller is let go.
        IODough_Brackwell dough = await host.Frames.InvokeAsync(static w => w.FindAll<IODough_Brackwell>().Single());
        await SceneTouches.CarryThroughAsync(
            host,
            browser,
            static w => w.FindAll<IORoller_Brackwell>().Single(),
            (_ => dough.Position.AsXY() + new Vector2(0f, -0.3f), 10));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOEatableItem>().Exists(static f => f.Name == "Flat Dough" && f.moveCoroutine == null)), "the dough to be rolled flat");
        await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOEatableItem>(w, "Flat Dough"), (static w => Named<IEOven_Brackwell>(w, "Oven").Node.Position.AsXY(), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOEatableItem>().Exists(static f => f.Name == "Pie" && f.parent is IEOven_Brackwell)), "the oven to bake a pie");

        await SceneTouches.CarryThroughAsync(host, browser, static w => Dispensed(w, "Pumpkin"), (static w => Named<IECookingVessel_Brackwell>(w, "Pot").Node.Position.AsXY() + new Vector2(0f, 0.3f), 0));

        // The pot takes the pumpkin as it is let go and blends to its colour within a second of game time.
        FrameWatch blended = await FrameWatch.SetAsync(host, static w => Named<IECookingVessel_Brackwell>(w, "Pot").GetLiquidColor() == new PlayIsles.Engine.Maths.Color(0.96f, 0.6f, 0.2f, 1f));
        await blended.SeenWithinAsync(host, 2f, "the pot to take the pumpkin's colour");
        await SceneTouches.CarryThroughAsync(
            host,
            browser,
            static w => w.FindAll<IOCutlery_Brackwell>().Single(),
            (static w => Named<IECookingVessel_Brackwell>(w, "Pot").Node.Position.AsXY() + new Vector2(-0.3f, 0f), 95),
            (static w => Named<IOCup_Brackwell>(w, "Cup").Position.AsXY() + new Vector2(-0.1f, 0f), 65),
            (static w => Named<IECutleryStand_Brackwell>(w, "Cutlery Rail").Node.Position.AsXY() + new Vector2(-0.3f, -0.5f), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOCup_Brackwell>(w, "Cup").isFilled()), "the spoon to pour into the cup");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOCutlery_Brackwell>().Single().parent is IECutleryStand_Brackwell), "the spoon to hang on its rail again");
    }

    /// <summary>A tomato and a carrot chopped with the knife and served as a stew on a plate.</summary>
    private static async Task ServeAsync(RunningHost host, BrowserSession browser)
    {
        await SceneTouches.CarryThroughAsync(
            host,
            browser,
            static w => w.FindAll<IOKnife_Brackwell>().Single(),
            (static w => Named<IOFoodObject_Brackwell>(w, "Tomato").Position.AsXY() + new Vector2(0f, 0.1f), 35),
            (static w => Named<IOFoodObject_Brackwell>(w, "Carrot").Position.AsXY() + new Vector2(0f, 0.1f), 35));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Named<IOFoodObject_Brackwell>(w, "Tomato").ShowsChopped && Named<IOFoodObject_Brackwell>(w, "Carrot").ShowsChopped), "the knife to chop both");
        await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOFoodObject_Brackwell>(w, "Tomato"), (static w => Named<IOPlate_Brackwell>(w, "Plate").Position.AsXY() + new Vector2(0f, 0.05f), 0));
        await SceneTouches.CarryThroughAsync(host, browser, static w => Named<IOFoodObject_Brackwell>(w, "Carrot"), (static w => Named<IOFoodObject_Brackwell>(w, "Tomato").Position.AsXY() + new Vector2(0f, 0.1f), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOFoodObject_Brackwell>().Exists(static f => f.Name == "Stew" && f.parent is IEPlate_Brackwell)), "the stew to be served on a plate");
    }

    /// <summary>The object the dispenser handed to the finger, or the dispenser itself until it has.</summary>
    private static IObject Dispensed(World world, string dispenser)
    {
        IObject? held = world.FindAll<IObject>().Find(o => o.Name == dispenser && o.IsSelected && !o.IsStatic);
        return held != null ? held : Named<IOSpawnObject_Brackwell>(world, dispenser);
    }

    private static T Named<T>(World world, string name)
        where T : IEntity => world.FindAll<T>().Single(e => e.Name == name);
}
