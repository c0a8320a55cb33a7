/*
 * Lets go of a probe object over stacked receivers and checks who is asked to take it, in what
 * order, and where things end up. Each test builds a fresh world and CoreScene, then either drives
 * a simulated finger or calls OnReleased directly, which skips the drag. Probes and receivers
 * write to one shared journal, so the expected lists spell out the walk itself. The last two tests
 * cover releases that end in a new object: a listed combination and a merge rule.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class DropWalkTests
{
    /// <summary>
    /// The shelf is set to take, yet the journal shows just its obstruct line, so the cup's empty
    /// filter rules it out rather than a refusal. The ground is still asked at the end of the walk.
    /// </summary>
    [Fact]
    public void An_object_with_an_empty_filter_never_hovers_and_is_never_taken()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One);
        cup.hovers = true;
        scene.Receiver("shelf", ID.GROUNDSURFACE, new Vector3(0f, 0f, 1f), new Vector2(3f, 3f), takes: true);

        // The finger stops at (0.3, 0.1), well inside the shelf's square from -1.5 to 1.5, so a
        // missing hover cannot come from missing the shelf.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero).MoveToWorld(new Vector2(0.3f, 0.1f), 5);
        Assert.Null(cup.hoverInteractor);
        finger.Release();

        Assert.Equal(["cup.released", "shelf.obstruct", "ground.take", "cup.up"], scene.Journal);
        Assert.Same(scene.Root, cup.Node.Parent);
    }

    /// <summary>
    /// The shelf matches the cup's filter but is not set to take. It therefore refuses twice, first
    /// as the hovered receiver and then when the walk reaches it, before it is asked about
    /// obstructing and the ground gets its turn.
    /// </summary>
    [Fact]
    public void A_hovered_receiver_that_declines_is_asked_again_in_the_walk()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One, ID.GROUNDSURFACE);
        cup.hovers = true;
        ProbeEntity shelf = scene.Receiver("shelf", ID.GROUNDSURFACE, new Vector3(0f, 0f, 1f), new Vector2(3f, 3f));

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero).MoveToWorld(new Vector2(0.3f, 0.1f), 5);
        Assert.Same(shelf, cup.hoverInteractor);
        // Drops what was logged during the drag, so the list below covers the release alone.
        scene.Journal.Clear();
        finger.Release();

        // Let go, the cup first arrives at the finger, where it hovers the shelf again.
        Assert.Equal(["cup.hover shelf", "cup.released", "shelf.take", "shelf.take", "shelf.obstruct", "ground.take", "cup.up"], scene.Journal);
        // The release clears the hover even though nobody took the cup.
        Assert.Null(cup.hoverInteractor);
    }

    /// <summary>
    /// The shelves lie 0.05 apart in depth and count as one run, so distance decides: 0.5 beats 2
    /// although the far shelf has the smaller z. The wall is nearest of all at 0.2, but its depth
    /// of 1.20 lies 0.15 past the near shelf, outside the run, so it comes last.
    /// </summary>
    [Fact]
    public void Receivers_less_than_a_run_apart_in_depth_are_offered_nearest_first_and_the_rest_keep_their_depth_order()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One, ID.GROUNDSURFACE, ID.WALL);
        // Six units wide, it reaches from x -1 to 5 and so still lies under the cup although its
        // centre is 2 away.
        scene.Receiver("far shelf", ID.GROUNDSURFACE, new Vector3(2f, 0f, 1.00f), new Vector2(6f, 2f));
        scene.Receiver("near shelf", ID.GROUNDSURFACE, new Vector3(0.5f, 0f, 1.05f), new Vector2(2f, 2f));
        scene.Receiver("wall", ID.WALL, new Vector3(0.2f, 0f, 1.20f), new Vector2(2f, 2f));

        cup.OnReleased();

        // The ground's own take line is left out, since the order among the three receivers is the
        // point here.
        Assert.Equal(
            ["near shelf.take", "far shelf.take", "wall.take"],
            scene.Journal.Where(static e => e.EndsWith(".take", StringComparison.Ordinal) && !e.StartsWith("ground", StringComparison.Ordinal)));
        Assert.Equal(["near shelf", "far shelf", "wall"], cup.GetCastedInteractors().OfType<ProbeEntity>().Select(static e => e.Name));
    }

    /// <summary>
    /// The wall's kind is not in the cup's filter, so it is never offered the cup, yet it can still
    /// block. The shelf behind it would take the cup but is not reached, and neither is the ground.
    /// </summary>
    [Fact]
    public void An_obstruction_stops_the_walk_and_leaves_the_object_where_it_was_let_go()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        // Primed as in the merge test below, where "release" does start, so its absence here means
        // something.
        scene.PrimeSounds();
        ProbeObject cup = scene.Probe("cup", new Vector3(0.1f, 0.2f, -45f), Vector2.One, ID.GROUNDSURFACE);
        scene.Receiver("wall", ID.WALL, new Vector3(0f, 0f, 1f), new Vector2(3f, 3f)).obstructs = true;
        scene.Receiver("shelf", ID.GROUNDSURFACE, new Vector3(0f, 0f, 2f), new Vector2(3f, 3f), takes: true);

        cup.OnReleased();

        Assert.Equal(["cup.released", "wall.obstruct"], scene.Journal);
        // Exact equality, depth included: a blocked release neither moves the cup nor gives it a
        // new z.
        Assert.Equal(new Vector3(0.1f, 0.2f, -45f), cup.Node.Position);
        Assert.DoesNotContain("release", scene.StartedClips());
    }

    /// <summary>
    /// The pair is listed once, with the cup as interactee, but each of the two is dropped on the
    /// other in turn. Both runs must give tea.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listed_pair_combines_whichever_is_dropped_and_ends_the_release_silently(bool cupOnKettle)
    {
        using World world = CoreWorld.Create();
        AssetLoader loader = world.OpenBundle();
        CoreScene scene = CoreScene.Create(world);
        scene.PrimeSounds();
        Expect.NotNull(scene.System.ComboSystem).combinations.Add(new IComboSetup
        {
            interactee = loader.LoadAssetByPath<IEntity>(Catalogue.CupPath),
            interactor = loader.LoadAssetByPath<IEntity>(Catalogue.KettlePath),
            preparedObj = loader.LoadAssetByPath<IEntity>(Catalogue.TeaPath),
        });
        // The dropped object lies in front at z 0 and the receiver behind it at z 2, so the flag
        // swaps the depths.
        IObject cup = scene.Spawn(Catalogue.CupGuid, new Vector3(0f, 0f, cupOnKettle ? 0f : 2f));
        IObject kettle = scene.Spawn(Catalogue.KettleGuid, new Vector3(0.3f, 0.1f, cupOnKettle ? 2f : 0f));

        (cupOnKettle ? cup : kettle).OnReleased();

        IObject receiver = cupOnKettle ? kettle : cup;
        Trinket tea = Assert.Single(scene.Root.GetComponentsInChildren<Trinket>(), static t => t.prefabGuid == Catalogue.TeaGuid);
        // The tea stands where the receiver stood, not where the drop happened.
        Assert.Equal(receiver.Node.Position, tea.Node.Position);
        Assert.Same(scene.System, tea.iSystem);
        // Both ingredients go to the trash, the dropped one first; comparing by reference proves
        // they are these very instances.
        Assert.Equal([cupOnKettle ? cup : kettle, receiver], Expect.NotNull(scene.System.Trash).list, ReferenceEqualityComparer.Instance);
        Assert.False(cup.Node.ActiveInHierarchy);
        Assert.False(kettle.Node.ActiveInHierarchy);
        Assert.DoesNotContain("release", scene.StartedClips());
        Assert.DoesNotContain("ground.take", scene.Journal);
    }

    /// <summary>
    /// The pot's kind is missing from the cup's filter, so it gets no take line and the merge rule
    /// alone joins the two. That is enough to end the walk before the ground is asked, and unlike a
    /// combination it plays the release sound.
    /// </summary>
    [Fact]
    public void A_merge_with_no_other_taker_counts_as_handled()
    {
        using World world = CoreWorld.Create();
        AssetLoader loader = world.OpenBundle();
        loader.mergerScriptableObject = new MergerScriptable
        {
            mergerItems = [new MergeItems { A_ID = ID.GROUND, B_ID = ID.SIMPLE, output = Catalogue.TeaPath }],
        };
        CoreScene scene = CoreScene.Create(world);
        scene.PrimeSounds();
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One, ID.GROUNDSURFACE);
        ProbeEntity pot = scene.Receiver("pot", ID.GROUND, new Vector3(0.4f, 0.2f, 1f), new Vector2(2f, 2f));

        cup.OnReleased();

        Assert.Equal(["cup.released", "pot.obstruct"], scene.Journal);
        Assert.Contains("release", scene.StartedClips());
        Assert.False(cup.Node.ActiveSelf);
        Assert.False(pot.Node.ActiveSelf);
        Trinket tea = Assert.Single(scene.Root.GetComponentsInChildren<Trinket>());
        Assert.Equal(pot.Node.Position, tea.Node.Position);
    }
}
