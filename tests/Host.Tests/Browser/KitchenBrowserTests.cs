using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The shipped kitchen in the page: its tile opens it, a swipe scrolls it, a tap opens the oven, the apple
/// a child drops in is baked and served on a plate, and the orange, which has nothing to bake into, is refused.
/// </summary>
[Collection(BrowserCollectionK.Name)]
public sealed class KitchenBrowserTests(SharedChromium chromium)
{
    private const string KitchenScene = "Kitchen";
    private const int Width = 960;
    private const int Height = 640;

    [BrowserFact]
    public async Task The_kitchen_tile_opens_the_kitchen_and_a_tap_on_the_oven_opens_it()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, KitchenScene, Width, Height);
        Assert.True(await host.Frames.InvokeAsync(_ => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).IsPlayMode));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Count == 2), "the food to be laid out");
        await ScreenshotAsync(host, browser, "kitchen.png");

        await SceneTouches.SwipeAsync(host, browser, from: new Vector2(900f, 120f), to: new Vector2(100f, 120f));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Expect.NotNull(Camera.GetMain(world)).Node.Position.X > 3f), "the view to scroll to the oven");
        await SceneTouches.StillAsync(host);

        await OpenOvenAsync(host, browser);
        Assert.Equal(1, await OvenState(host));
        await ScreenshotAsync(host, browser, "kitchen-oven-open.png");
    }

    [BrowserFact]
    public async Task The_open_oven_bakes_the_apple_a_child_drops_in_onto_a_plate_and_refuses_the_orange_every_time()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, KitchenScene, 1280, 720);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<IOEatableAdvanced>().Count == 2), "the food to be laid out");
        float ovenX = await host.Frames.InvokeAsync(static world => Oven(world).Node.Position.X);
        await OpenOvenAsync(host, browser);

        foreach (ChildDrop drop in ChildDrop.All)
        {
            await BringNearTheOvenAsync(host, browser, "Orange", ovenX);
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Food(world, "Orange"), static world => Oven(world).Node, drop);
            await SceneTouches.FramesAsync(host, 30);
            (bool inOven, bool ovenUnchanged, bool inSight, string seen) = await host.Frames.InvokeAsync(static world =>
            {
                IOOven oven = Oven(world);
                IOEatableAdvanced orange = Food(world, "Orange");
                string seen = FormattableString.Invariant($"orange at {orange.Position} bottom {orange.Bottom} on {(orange.parent == null ? "none" : orange.parent.Name)}; oven at {oven.Node.Position} bottom {oven.Bottom}");
                return (orange.parent == oven, oven.currentState == 1 && !oven.created && oven.TouchCollider.Enabled,
                    orange.Node.ActiveInHierarchy && !orange.IsParked && Expect.NotNull(orange.GetComponentInChildren<SpriteRenderer>()).Enabled
                    && MathF.Abs(orange.Bottom - oven.Bottom) < 0.05f && orange.Position.Z < oven.Node.Position.Z, seen);
            });
            Assert.False(inOven, $"The orange let go {drop} went into the oven.");
            Assert.True(ovenUnchanged, $"The oven started a bake on the orange let go {drop}.");
            Assert.True(inSight, $"The orange let go {drop} over the oven did not come down at the oven's foot, in front of it: {seen}.");
        }

        await ScreenshotAsync(host, browser, "kitchen-oven-refuses-orange.png");

        foreach (ChildDrop drop in ChildDrop.All)
        {
            // The first apple is carried to the oven by touch; the others, which come back to the far
            // counter after each bake, are set down before the oven in code.
            bool firstRound = drop == ChildDrop.All[0];
            if (firstRound)
            {
                await BringNearTheOvenAsync(host, browser, "Apple", ovenX);
            }
            else
            {
                await SetDownNearTheOvenAsync(host, "Apple", ovenX);
            }

            int mark = sounds.Mark();
            await SceneTouches.DropLikeChildAsync(host, browser, static world => Food(world, "Apple"), static world => Oven(world).Node, drop, settle: false);
            await Eventually.Until(
                () => host.Frames.InvokeAsync(static world => Oven(world).getPlate() is { child: [{ Name: "Baked Apple" }] } && Oven(world).currentState == 1),
                $"the apple let go {drop} to be baked and served on a plate");
            await sounds.HeardAsync("oven ding", mark, "the bake's bell");
            if (firstRound)
            {
                await ScreenshotAsync(host, browser, "kitchen-baked-apple.png");
            }

            // The plate is taken out to the table (by touch the first time), and the baked apple thrown
            // away, so the oven is free again.
            IOPlateSimple plate = await host.Frames.InvokeAsync(static world => Expect.NotNull(Oven(world).getPlate()));
            if (firstRound)
            {
                await SceneTouches.CarryAsync(host, browser, _ => plate, await host.Frames.InvokeAsync(static world => new Vector2(world.FindAll<IETableTop>().Single(static t => t.Name == "Table Top").Node.Position.X + 1.5f, world.FindAll<IETableTop>().Single(static t => t.Name == "Table Top").Top - 0.1f)));
            }

            await host.Frames.InvokeAsync(_ =>
            {
                if (plate.parent is IOOven)
                {
                    plate.SetParent(null);
                }

                foreach (IOEatableAdvanced baked in plate.child.ToArray())
                {
                    baked.OnDump();
                }

                plate.OnDump();
                return true;
            });
            Assert.Equal(1, await OvenState(host));
        }
    }

    /// <summary>The food is carried from wherever it is (its start, far off at the counter) to the floor before the oven, the view following.</summary>
    private static async Task BringNearTheOvenAsync(RunningHost host, BrowserSession browser, string name, float ovenX)
    {
        await host.StepUntilAsync(world => BackInTheKitchen(Food(world, name)), $"the {name} to be back in the kitchen", maxFrames: 1200);
        float x = await host.Frames.InvokeAsync(world => Food(world, name).Position.X);
        if (MathF.Abs(x - (ovenX - 3f)) < 1.5f)
        {
            await SceneTouches.ViewAsync(host, ovenX - 3f);
            return;
        }

        // In legs a view apart at most, each leg with both its ends in sight.
        float target = ovenX - 3f;
        while (MathF.Abs(target - x) > 1.5f)
        {
            float next = x + Math.Clamp(target - x, -7f, 7f);
            await SceneTouches.ViewAsync(host, (x + next) / 2f);
            try
            {
                await SceneTouches.CarryAsync(host, browser, world => Food(world, name), new Vector2(next, -4.2f));
            }
            catch (TimeoutException)
            {
                await ScreenshotAsync(host, browser, $"kitchen-carry-{name}-failed.png");
                throw;
            }

            x = await host.Frames.InvokeAsync(world => Food(world, name).Position.X);
        }

        await SceneTouches.ViewAsync(host, ovenX - 3f);
    }

    /// <summary>Once the food is back in the kitchen, stands it on the floor before the oven in code, the view there.</summary>
    private static async Task SetDownNearTheOvenAsync(RunningHost host, string name, float ovenX)
    {
        await host.StepUntilAsync(world => BackInTheKitchen(Food(world, name)), $"the {name} to be back in the kitchen", maxFrames: 1200);
        await host.Frames.InvokeAsync(world =>
        {
            IOEatableAdvanced food = Food(world, name);
            food.Position = food.PositionAfterSettingBottom(-4.2f) with { X = ovenX - 3f };
            return true;
        });
        await SceneTouches.ViewAsync(host, ovenX - 3f);
    }

    private static async Task OpenOvenAsync(RunningHost host, BrowserSession browser)
    {
        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static world => Oven(world).Node.Position.X - 3f));
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => Oven(world).Node.Position + new Vector3(0f, 1.1f, 0f),
            static world => Oven(world).currentState != 0,
            "the oven to open");
    }

    /// <summary>
    /// Whether the food stands in the room to be taken: not parked out of sight, nor still hidden in the
    /// oven for the frame between its baked version's coming out and its own going away.
    /// </summary>
    private static bool BackInTheKitchen(IOEatableAdvanced food) =>
        food is { IsParked: false, moveCoroutine: null, IsSelected: false } && food.Node.ActiveInHierarchy && food.TouchCollider.Enabled;

    private static IOOven Oven(World world) => world.FindAll<IOOven>().Single();

    private static IOEatableAdvanced Food(World world, string name) => world.FindAll<IOEatableAdvanced>().Single(f => f.Name == name);

    private static Task<int> OvenState(RunningHost host) => host.Frames.InvokeAsync(world => world.FindAll<IOOven>().Single().currentState);

    private static async Task ScreenshotAsync(RunningHost host, BrowserSession browser, string name)
    {
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {await host.Frames.InvokeAsync(world => world.Clock.FrameCount)}");
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name) });
    }
}
