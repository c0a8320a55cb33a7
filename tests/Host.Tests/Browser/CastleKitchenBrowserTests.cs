using System.Numerics;
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle kitchen in the page, played by touch as a child plays it: doughs rolled with the pin
/// through the ball and let go over the oven, six times, each at its own place over the oven's picture.
/// </summary>
[Collection(BrowserCollectionF.Name)]
public sealed class CastleKitchenBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task A_finger_rolls_six_doughs_through_the_ball_and_the_oven_bakes_each_one_let_go_over_it()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await CastleKitchenTouches.EnterAsync(host, browser, 1280, 720);
        await BrowserArtifacts.ShootAsync(host, browser, "castle-kitchen-1280x720.png");

        for (int i = 0; i < ChildDrop.All.Count; i++)
        {
            ChildDrop drop = ChildDrop.All[i];
            if (i > 0)
            {
                // The last pie goes, and a fresh dough from the sack lies on the table: the sack and the
                // pie's taking out are no promise of the room, only the ball, the pin and the oven are.
                await host.Frames.InvokeAsync(static w =>
                {
                    w.Destroy(Expect.NotNull(CastleKitchenTouches.Named<IEOven_Brackwell>(w, "Oven").objectPresent()).Node);
                    return FreshDough(w);
                });
                await Eventually.Until(() => host.Frames.InvokeAsync(static w => CastleKitchenTouches.Named<IEOven_Brackwell>(w, "Oven").objectPresent() == null && Ball(w) is { moveCoroutine: null }), "the oven to be free and a fresh dough on the table");
            }

            // Held by identity: rolled, the dough hides and a flat dough takes its place.
            IODough_Brackwell dough = await host.Frames.InvokeAsync(static w => Expect.NotNull(Ball(w)));
            await RollThroughAsync(host, browser, dough, 0.3f + (0.2f * (i % 3)));
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => FlatDough(w) is { moveCoroutine: null }), $"the dough to be rolled flat through its middle ({i + 1})");

            IOEatableItem flat = await host.Frames.InvokeAsync(static w => Expect.NotNull(FlatDough(w)));
            await SceneTouches.DropLikeChildAsync(host, browser, _ => flat, static w => CastleKitchenTouches.Named<IEOven_Brackwell>(w, "Oven").Node, drop);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => CastleKitchenTouches.Named<IEOven_Brackwell>(w, "Oven").objectPresent() is IOEatableItem { Name: "Pie" } pie && pie.TouchCollider.Enabled), $"the oven to bake the dough let go {drop}");
            if (i == 0)
            {
                await BrowserArtifacts.ShootAsync(host, browser, "castle-kitchen-baked-1280x720.png");
            }
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>
    /// The pin taken from its shelf and rolled once across the ball, its drawn middle at
    /// <paramref name="height"/> of the ball's drawn height (through the ball, as a child rolls it),
    /// then put back on its shelf: a finger a frame apiece, aimed afresh as the pin lifts and trails.
    /// </summary>
    private static async Task RollThroughAsync(RunningHost host, BrowserSession browser, IODough_Brackwell dough, float height)
    {
        Vector2 Across(World w, float side)
        {
            Bounds ball = SceneTouches.Drawn(dough.Node);
            Bounds pin = SceneTouches.Drawn(Roller(w).Node);
            float pinMiddleAbovePosition = ((pin.Min.Y + pin.Max.Y) / 2f) - Roller(w).Position.Y;
            float x = side < 0f ? ball.Min.X - 0.3f : ball.Max.X + 0.3f;
            return new Vector2(x, ball.Min.Y + ((ball.Max.Y - ball.Min.Y) * height) - pinMiddleAbovePosition);
        }

        static Vector2 Shelf(World w) => new(CastleKitchenTouches.Named<IEShelf_Brackwell>(w, "Dresser Shelf").Node.Position.X - 0.5f, CastleKitchenTouches.Named<IEShelf_Brackwell>(w, "Dresser Shelf").Top + 0.1f);

        Vector2 press = await host.Frames.InvokeAsync(static w =>
        {
            Bounds pin = SceneTouches.Drawn(Roller(w).Node);
            return PagePoint(w, (pin.Min + pin.Max) / 2f);
        });
        await SceneTouches.PressAsync(host, browser, press);
        await host.StepUntilAsync(static w => Roller(w).IsSelected, "the pin to be picked up");
        foreach ((Func<World, Vector2> to, int frames) in new (Func<World, Vector2>, int)[] { (w => Across(w, -1f), 12), (w => Across(w, 1f), 16), (Shelf, 12) })
        {
            Vector2 from = await host.Frames.InvokeAsync(static w => Roller(w).Position.AsXY() - Roller(w).offset);
            for (int step = 1; step <= frames; step++)
            {
                float progress = step / (float)frames;
                Vector2 finger = await host.Frames.InvokeAsync(w => PagePoint(w, new Vector3(Vector2.Lerp(from, to(w) - Roller(w).offset, progress), 0f)));
                await SceneTouches.MoveAsync(host, browser, finger);
            }
        }

        await host.StepUntilAsync(static w => Vector2.Distance(Roller(w).Position.AsXY(), Shelf(w)) < 0.3f, "the pin to be carried back over its shelf");
        await SceneTouches.LiftAsync(host, browser);
    }

    private static IORoller_Brackwell Roller(World world) => world.FindAll<IORoller_Brackwell>().Single();

    /// <summary>The ball of dough on the table that is not rolled yet.</summary>
    private static IODough_Brackwell? Ball(World world) => world.FindAll<IODough_Brackwell>().Find(static d => d.Node.ActiveInHierarchy && !d.IsFading);

    /// <summary>A dough as the sack hands it out, let go on the table's right end.</summary>
    private static bool FreshDough(World world)
    {
        IOSpawnObject_Brackwell sack = CastleKitchenTouches.Named<IOSpawnObject_Brackwell>(world, "Dough");
        IEShelf_Brackwell table = CastleKitchenTouches.Named<IEShelf_Brackwell>(world, "Table");
        IObject made = world.Instantiate(Expect.NotNull(sack.iObj), sack.Node.Parent, new Vector3(table.Node.Position.X + 1.4f, table.Top + 0.1f, 0f), Quaternion.Identity);
        made.Node.Name = sack.Name;
        foreach (IEntity entity in made.GetComponentsInChildren<IEntity>(includeInactive: true))
        {
            entity.SetISystem();
        }

        made.OnReleased();
        return true;
    }

    private static Vector2 PagePoint(World world, Vector3 at)
    {
        Vector2 screen = Expect.NotNull(PlayIsles.Engine.Rendering.Camera.GetMain(world)).WorldToScreen(new Vector2(at.X, at.Y));
        return new Vector2(screen.X, PlayIsles.Engine.Platform.Screen.GetSize(world).Y - screen.Y);
    }

    private static IOEatableItem? FlatDough(World world) =>
        world.FindAll<IOEatableItem>().Find(static f => f.Name == "Flat Dough" && f.parent is not IEOven_Brackwell && f.Node.ActiveInHierarchy);

}
