using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle kitchen's stews in the page, played by touch: the knife chops the tomato and the carrot,
/// the tomato is let go over a plate and the carrot over the tomato, six times, each at its own place,
/// and every stew comes on the plate the tomato was put on.
/// </summary>
[Collection(BrowserCollectionB.Name)]
public sealed class CastleKitchenServingBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task A_finger_serves_six_stews_each_on_the_plate_the_tomato_was_put_on()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await CastleKitchenTouches.EnterAsync(host, browser, 1280, 720);

        // The knife passed over the tomato and the carrot chops them, and goes back to its box.
        await SceneTouches.CarryThroughAsync(
            host,
            browser,
            static w => w.FindAll<IOKnife_Brackwell>().Single(),
            (static w => Food(w, "Tomato").Position.AsXY() + new Vector2(0f, 0.1f), 28),
            (static w => Food(w, "Carrot").Position.AsXY() + new Vector2(0f, 0.1f), 28),
            (static w => CastleKitchenTouches.Named<IEKnifeBox_Brackwell>(w, "Knife Box").Node.Position.AsXY(), 0));
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Food(w, "Tomato").ShowsChopped && Food(w, "Carrot").ShowsChopped), "the knife to chop both");

        for (int i = 0; i < ChildDrop.All.Count; i++)
        {
            ChildDrop drop = ChildDrop.All[i];
            if (i > 0)
            {
                // Back whole on their shelf after the last stew; chopped again as the knife chops them above.
                await Eventually.Until(() => host.Frames.InvokeAsync(static w => !Food(w, "Tomato").IsCombining && !Food(w, "Carrot").IsCombining && Food(w, "Tomato").moveCoroutine == null), "the tomato and carrot to come back whole");
                await host.Frames.InvokeAsync(static w =>
                {
                    Food(w, "Tomato").SetChoppedSprite();
                    Food(w, "Carrot").SetChoppedSprite();
                    return true;
                });
            }

            await SceneTouches.DropLikeChildAsync(host, browser, static w => Food(w, "Tomato"), static w => CastleKitchenTouches.Named<IOPlate_Brackwell>(w, "Plate").Node, drop);
            string? tomatoOn = await host.Frames.InvokeAsync(static w => Food(w, "Tomato").parent is IEPlate_Brackwell && OnPlate(Food(w, "Tomato")) ? null : Where(Food(w, "Tomato")));
            Assert.True(tomatoOn == null, $"the plate did not take the tomato let go {drop}: it lies {tomatoOn}");

            await SceneTouches.DropLikeChildAsync(host, browser, static w => Food(w, "Carrot"), static w => Food(w, "Tomato").Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => !Food(w, "Carrot").IsSelected), "the carrot to be let go");
            string? carrotOn = await host.Frames.InvokeAsync(static w => Food(w, "Carrot").IsCombining ? null : Where(Food(w, "Carrot")));
            Assert.True(carrotOn == null, $"the carrot let go {drop} over the tomato made nothing: it lies {carrotOn}");
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => Stew(w) is { moveCoroutine: null } stew && OnPlate(stew)), $"the stew to be served on the tomato's plate, the carrot let go {drop}");
            Assert.False(await host.Frames.InvokeAsync(static w => w.FindAll<IOPlate_Brackwell>().Exists(static p => p.Name == "Dish Plate")), "no second plate is made for the stew");
            if (i == 0)
            {
                await BrowserArtifacts.ShootAsync(host, browser, "castle-kitchen-served-1280x720.png");
            }

            // The stew is eaten up, and the plate is free for the next: the eating is no promise of the room.
            await host.Frames.InvokeAsync(static w =>
            {
                w.Destroy(Expect.NotNull(Stew(w)).Node);
                return true;
            });
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>The stew on the plate, or none.</summary>
    private static IOFoodObject_Brackwell? Stew(World world) =>
        world.FindAll<IOFoodObject_Brackwell>().Find(static f => f.Name == "Stew" && OnPlate(f));

    /// <summary>Where an object lies, for a failure's message.</summary>
    private static string Where(IObject item) => $"on {(item.parent != null ? item.parent.Name : "nothing")} at {item.Position}";

    /// <summary>Whether the object lies on the kitchen's plate (the one named "Plate").</summary>
    private static bool OnPlate(IObject item)
    {
        IOPlate_Brackwell? plate = item.GetComponentInParent<IOPlate_Brackwell>();
        return plate != null && plate.Name == "Plate";
    }

    private static IOFoodObject_Brackwell Food(World world, string name) => CastleKitchenTouches.Named<IOFoodObject_Brackwell>(world, name);

}
