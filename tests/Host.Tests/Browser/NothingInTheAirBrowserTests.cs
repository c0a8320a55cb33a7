/*
 * Plays the game in a Chromium page and checks where things end up after being let go by touch
 * over furniture. Each test starts its own host and page, then goes from scene to scene in one
 * session, so its stages depend on running in order. A stage waits until the scene is laid out,
 * makes its drops through SceneTouches, and reads the world through host.Frames.InvokeAsync.
 * Lasting results are polled with Eventually, while passing ones need a FrameWatch set before the
 * drop. Page failures are gathered from the start and asserted at the end of each test.
 */
using BrackwellCastle.Entity;
using BrackwellCastle.Object;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Lorvik.Cadrith;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// Things a child lets go over furniture by touch, aimed at its picture, come down to it, into it or to
/// its foot, and never hang in the air above it: a log over the cave's fire, a dino over its chair and
/// over the boat, a thing carried off the factory belt's end, a goblet over the chambers' cupboard and over
/// their full clothes rack, a tissue over their bin, a towel over another, a hat high over the playroom's bin.
/// </summary>
[Collection(BrowserCollectionJ.Name)]
public sealed class NothingInTheAirBrowserTests(SharedChromium chromium)
{
    /// <summary>
    /// The page is opened at this size and the same numbers go to EnterFromSelectionAsync, so both
    /// must change together.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Halfway across the target, first with Above at 0 and then at 1; both must end the same way.
    /// The loops do not reset the scene, so the second drop picks the thing up where the first left
    /// it.
    /// </summary>
    private static readonly ChildDrop[] OnAndAbove = [new(0.5f, 0f), new(0.5f, 1f)];

    // Over the clothes on the rack's right, and at the rail's right end where the next one would hang.
    private static readonly ChildDrop[] OverTheFullRack = [new(0.75f, 0f), new(0.75f, 1f), new(1f, 0f)];

    [BrowserFact]
    public async Task In_the_cadrith_rooms_a_log_burns_in_the_fire_and_a_dino_sits_on_its_chair_or_comes_down_before_the_boat()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        // Watching starts before the first scene is entered, so failures while loading are
        // gathered too; AssertCleanAsync judges them at the end.
        List<string> failures = SceneTouches.WatchFailures(browser);

        await SceneTouches.EnterFromSelectionAsync(host, browser, "CadrithCave", Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOLogWood>().Count == 1), "the cave to be laid out");
        foreach (ChildDrop drop in OnAndAbove)
        {
            // Both passes use the same log, so the second must wait until the fire lit by the
            // first is over.
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => !Named<IOLogWood>(w, "Log").IsBurning), "the log to be back");
            // Above is part of the name so that the two passes keep separate pictures, ending in
            // log-0 and log-1.
            await BrowserArtifacts.ShootAsync(host, browser, $"nothing-in-the-air-log-{drop.Above}.png");
            // Burning ends by itself, so a poll begun after the gesture could miss it. The watch
            // is set first, and the drop does not wait for the log to settle.
            FrameWatch burns = await FrameWatch.SetAsync(host, static w => Named<IOLogWood>(w, "Log").IsBurning);
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOLogWood>(w, "Log"), static w => Named<IEBonFireCook>(w, "Bonfire").Node, drop, settle: false);
            await burns.SeenAsync(host, $"the log let go over the fire ({drop}) to burn");
        }

        await GoToAsync(host, browser, "CadrithRiver");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IODino>().Count == 2), "the river to be laid out");
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IODino>(w, "Green Dino"), static w => Named<IOChairDino>(w, "Dino Chair").Node, drop);
            // Having the chair as parent is not enough, as a dino could belong to it and still
            // hover. Its bottom must also be below the chair's top edge.
            await Eventually.Until(
                () => host.Frames.InvokeAsync(static w => Named<IODino>(w, "Green Dino") is var dino && dino.parent is IOChairDino chair && dino.Bottom < chair.Top),
                $"the dino let go over its chair ({drop}) to sit on it");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-dino-on-chair.png");
        await SceneTouches.ViewAsync(host, -4f);
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IODino>(w, "Green Dino"), static w => Named<IOBoat>(w, "Boat").Node, drop);
            // Coming down before the boat means standing at the same foot height, within 0.05,
            // with a smaller Z, which is nearer the viewer. With the boat's bottom at -4, a dino
            // at -3.96 passes and one at -3.9 does not.
            await Eventually.Until(
                () => host.Frames.InvokeAsync(static w => Named<IODino>(w, "Green Dino") is var dino && Named<IOBoat>(w, "Boat") is var boat
                    && MathF.Abs(dino.Bottom - boat.Bottom) < 0.05f && dino.Position.Z < boat.Position.Z),
                $"the dino let go over the boat ({drop}) to come down before it");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-dino-before-boat.png");

        // Carried off the belt's far end, the cheese comes down to the floor in one fall: it does not stop
        // and bounce in the air under the belt's end first.
        await GoToAsync(host, browser, "Factory");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOFood>().Count == 3), "the factory to be laid out");
        // The cheese's bottom at the watch's previous look, kept between calls by the lambda
        // below; NaN means there is nothing to compare with yet.
        float last = float.NaN;
        FrameWatch bounced = await FrameWatch.SetAsync(host, w =>
        {
            IOFood cheese = Named<IOFood>(w, "Cheese");
            // Only the free fall past the belt's end is judged. While the cheese is held, has a
            // parent or is not wholly beyond the belt, the height is forgotten, so being lifted or
            // carried never counts as a bounce.
            if (cheese.parent != null || cheese.IsSelected || cheese.Left <= Named<IOConveyorBelt>(w, "Conveyor Belt").Right)
            {
                last = float.NaN;
                return false;
            }

            float floor = Expect.NotNull(Expect.NotNull(cheese.iSystem).mainGround).Top;
            // A rise counts only if it began clearly above the floor. With the floor at -4, going
            // from -2 to -1.9 is a bounce in the air, but a rise from -3.97 is a landing on the
            // floor and is let through. The 1e-4 keeps rounding noise from counting.
            bool up = !float.IsNaN(last) && cheese.Bottom > last + 1e-4f && last > floor + 0.05f;
            last = cheese.Bottom;
            return up;
        });
        // The cheese is let go on the right part of the belt and must still be carried off its
        // end, so the gesture does not wait for it to settle.
        await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOFood>(w, "Cheese"), static w => Named<IOConveyorBelt>(w, "Conveyor Belt").Node, new ChildDrop(0.75f, 0.5f), settle: false);
        await Eventually.Until(
            () => host.Frames.InvokeAsync(static w => Named<IOFood>(w, "Cheese") is { parent: null, IsSelected: false, moveCoroutine: null } off && off.Left > Named<IOConveyorBelt>(w, "Conveyor Belt").Right),
            "the cheese to be carried off the belt's end and come to rest");
        // Read only once the cheese is at rest, so that null covers the whole fall.
        long? bounce = await host.Frames.InvokeAsync(_ => bounced.SeenAt);
        Assert.True(bounce == null, "The cheese carried off the belt's end bounced in the air above the floor before it came down.");
        // The watch sees only upward movement; a cheese that simply stopped in the air would pass
        // it, so the resting height is checked as well.
        Assert.True(
            await host.Frames.InvokeAsync(static w => Named<IOFood>(w, "Cheese").Bottom <= Expect.NotNull(Expect.NotNull(Named<IOFood>(w, "Cheese").iSystem).mainGround).Top + 0.05f),
            "The cheese carried off the belt's end rests above the floor.");
        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-belt-end.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task In_the_chambers_the_airport_and_the_playroom_a_goblet_a_tissue_a_towel_and_a_hat_come_down()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        List<string> failures = SceneTouches.WatchFailures(browser);

        await SceneTouches.EnterFromSelectionAsync(host, browser, "CastleChambers", Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IEGroundSurface>().Any(static s => s.Name == "Cupboard Top")), "the chambers to be laid out");
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, Goblet, static w => Named<IObject>(w, "Cupboard").Node, drop);
            // The parent must be the surface named Cupboard Top, not merely the cupboard.
            await Eventually.Until(
                () => host.Frames.InvokeAsync(w => Goblet(w).parent is IEGroundSurface { Name: "Cupboard Top" }),
                $"the goblet let go over the cupboard ({drop}) to stand on its top");
        }

        foreach (ChildDrop drop in OnAndAbove)
        {
            (int tissue, int left) = await host.Frames.InvokeAsync(static w => (w.FindAll<IOTissue_Brackwell>().First().InstanceId, w.FindAll<IOTissue_Brackwell>().Count));
            // Going into the bin shows as one tissue fewer: with 5 before the drop, the watch
            // fires at 4. The count is taken anew on each pass because the last pass used one up.
            FrameWatch thrown = await FrameWatch.SetAsync(host, w => w.FindAll<IOTissue_Brackwell>().Count < left);
            // Found by the id noted before the drop, so the gesture keeps to one tissue even if
            // the order of the list changes.
            await SceneTouches.DropLikeChildAsync(host, browser, w => Expect.NotNull(w.FindAll<IOTissue_Brackwell>().FirstOrDefault(t => t.InstanceId == tissue)), static w => Named<IODustbin>(w, "Bin").Node, drop, settle: false);
            await thrown.SeenAsync(host, $"the tissue let go over the bin ({drop}) to go into it");
        }

        // The rack is full: the goblet let go over its clothes, or at the rail's end, comes down rather than
        // hang on past the end of the rail, in the air.
        foreach (ChildDrop drop in OverTheFullRack)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, Goblet, static w => Rack(w).Node, drop);
            // Read once without polling, so it relies on the drop having let the goblet settle.
            string? hanging = await host.Frames.InvokeAsync(OffTheFullRack);
            Assert.True(hanging == null, $"Let go over the full rack ({drop}), {hanging}.");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-chambers.png");

        await GoToAsync(host, browser, "TessaryAirport");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Towels(w).Count == 2), "the airport to be laid out");
        await SceneTouches.ViewAsync(host, 1f);
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Towels(w)[0], static w => Towels(w)[1].Node, drop);
            // The first towel's bottom must meet the other's top within 0.05, with a smaller Z so
            // that it lies in front.
            await Eventually.Until(
                () => host.Frames.InvokeAsync(static w => Towels(w) is var t && MathF.Abs(t[0].Bottom - t[1].Top) < 0.05f && t[0].Position.Z < t[1].Position.Z),
                $"the towel let go over the other ({drop}) to lie on it");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-towels.png");

        await GoToAsync(host, browser, "Playroom");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IODustbin>().Count == 1), "the playroom to be laid out");
        await SceneTouches.ViewAsync(host, -6f);
        await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IObject>(w, "Hat"), static w => Named<IODustbin>(w, "Bin").Node, new ChildDrop(0.5f, 3f));
        // Unlike the tissue, the hat is expected to stay out of the bin and stand at its foot, in
        // front of it.
        await Eventually.Until(
            () => host.Frames.InvokeAsync(static w => Named<IObject>(w, "Hat") is var hat && Named<IODustbin>(w, "Bin") is var bin
                && MathF.Abs(hat.Bottom - bin.Bottom) < 0.05f && hat.Position.Z < bin.Position.Z),
            "the hat let go high over the bin to come down before it");
        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-hat.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>From one room to another as a child goes: the other island's scenes, then its tile.</summary>
    private static async Task GoToAsync(RunningHost host, BrowserSession browser, string scene)
    {
        string selection = await host.Frames.InvokeAsync(_ => SceneTouches.SelectionOf(scene));
        // The scene is loaded from within the host's frames, like every other touch on the world
        // here; the returned true only gives InvokeAsync a result.
        await host.Frames.InvokeAsync(_ =>
        {
            GameManager_2.LoadScene(selection, null);
            return true;
        });
        await SceneTouches.WaitForScene(host, browser, selection);
        // A load under way already counts as success, so no further tap lands while the scene is
        // changing. The wait below then covers the rest of the loading.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == scene).Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == scene,
            $"the tile of '{scene}' to open it");
        await SceneTouches.WaitForScene(host, browser, scene);
    }

    /// <summary>Where the goblet hangs in the air after it was let go over the full rack, or none when it came down.</summary>
    private static string? OffTheFullRack(World world)
    {
        IEWardrobe_Brackwell rack = Rack(world);
        IObject goblet = Goblet(world);
        // Being on the rack's list at all is a failure, wherever the goblet hangs. The number in
        // the message is the length of the row, and the row cannot be empty here because it holds
        // the goblet.
        if (rack.list.Contains(goblet))
        {
            return $"the rack hangs the goblet as the {rack.list.Count}th on its row, from {rack.list.Min(static p => p.Left):0.00} to {rack.list.Max(static p => p.Right):0.00}, past its rail ({rack.Left:0.00}..{rack.Right:0.00})";
        }

        float floor = Expect.NotNull(Expect.NotNull(goblet.iSystem).mainGround).Top;
        IEntity? holder = goblet.parent;
        // With a holder, the goblet's bottom must lie within the holder's height, give or take
        // 0.05: for a holder from -3 to -1, -0.96 passes and -0.9 does not. Without one, it must
        // be no more than 0.05 above the floor.
        bool rests = holder != null
            ? goblet.Bottom >= holder.Bottom - 0.05f && goblet.Bottom <= holder.Top + 0.05f
            : goblet.Bottom <= floor + 0.05f;
        return rests ? null : $"the goblet rests at {goblet.Position} on {(holder != null ? holder.Name : "nothing")}";
    }

    private static IEWardrobe_Brackwell Rack(World world) => Named<IEWardrobe_Brackwell>(world, "Wardrobe Rack");

    /// <summary>
    /// Ordered by where each goblet started, not where it is now, so the same one is picked after
    /// it has been moved.
    /// </summary>
    private static IObject Goblet(World world) => world.FindAll<IObject>().Where(static o => o.Name == "Goblet").OrderBy(static o => o.StartPosition.X).First();

    /// <summary>
    /// Leftmost start first. Since moving a towel does not change its start, index 0 stays the one
    /// dropped and index 1 the one beneath.
    /// </summary>
    private static List<Lorvik.Tessary2.IOTowel> Towels(World world) => world.FindAll<Lorvik.Tessary2.IOTowel>().OrderBy(static t => t.StartPosition.X).ToList();

    /// <summary>
    /// Throws when nothing has that name, so callers first wait for the scene to be laid out; of
    /// several with the name, the first found is taken.
    /// </summary>
    private static T Named<T>(World world, string name)
        where T : Component => world.FindAll<T>().First(e => e.Name == name);
}
