/*
 * Places crates on shelves, counters and table tops, and checks where they come to rest, how they
 * move there and what is saved. Most tests go through one path: a crate is released or handed to
 * the surface, world steps run until its moveCoroutine is null, and then parent, height and depth
 * are read. The numbers rest on one geometry: a surface one unit high centred at y 0 has its top
 * at 0.5 and its bottom at -0.5, so a one-unit crate standing on it has its centre at y 1.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Grounds;

public sealed class SurfaceTests
{
    /// <summary>
    /// localZ is the depth given to what stands on the shelf, relative to the shelf's own z of 10:
    /// -0.2 puts a crate at z 9.8.
    /// </summary>
    private static IEGroundSurface AddShelf(GroundScene scene, float localZ = 0f) =>
        scene.AddEntity<IEGroundSurface>("Shelf", new Vector3(0f, 0f, 10f), new Vector2(6f, 1f), configure: s => s.localZ = localZ);

    /// <summary>The heights the object passes through until its placement ends, each distinct step once.</summary>
    private static List<float> TrackHeights(GroundScene scene, IObject iObject)
    {
        // The starting height is the first entry, so n moves give n + 1 entries. The loop ends
        // after 200 frames even if the placement does not.
        var heights = new List<float> { iObject.Position.Y };
        for (int i = 0; i < 200 && iObject.moveCoroutine is not null; i++)
        {
            scene.World.Step();
            // Compared exactly, so a frame that leaves the height unchanged adds no entry.
            if (iObject.Position.Y != heights[^1])
            {
                heights.Add(iObject.Position.Y);
            }
        }

        return heights;
    }

    /// <summary>
    /// Counts sounds started, whether or not they played to their end.
    /// </summary>
    private static int LandingSounds(GroundScene scene) =>
        scene.Audio.Events.Count(e => e.Kind == AudioEventKind.Started && e.ClipName == "groundHit");

    [Fact]
    public void An_object_coming_from_above_bounces_onto_the_top_with_one_landing_sound()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEGroundSurface shelf = AddShelf(scene);
        // The crate's bottom is at 2.5, two units above the shelf's top, which makes this a fall
        // and not a slide.
        Crate crate = scene.AddCrate("Cup", new Vector3(1f, 3f, -45f));

        Assert.True(shelf.OnHandleInteractee(crate));
        List<float> heights = TrackHeights(scene, crate);

        Assert.Same(shelf, crate.parent);
        Assert.Same(shelf.Node, crate.Node.Parent);
        Assert.Equal(35, heights.Count);
        // The centre rests at 1, so the first height under 1.05 is the first touchdown. A later
        // height over 1.2 can then only come from a rebound.
        int firstLanding = heights.FindIndex(h => h < 1.05f);
        Assert.InRange(firstLanding, 1, 20);
        Assert.Contains(heights.Skip(firstLanding), h => h > 1.2f);
        Assert.Equal(0.5f, crate.Bottom, 4);
        Assert.Equal(new Vector3(1f, 1f, 0f), crate.LocalPosition);
        Assert.Equal(1, LandingSounds(scene));
    }

    [Fact]
    public void An_object_let_go_between_the_bottom_and_the_top_slides_linearly_onto_the_top()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEGroundSurface shelf = AddShelf(scene);
        // The crate's bottom is at 0, between the shelf's bottom at -0.5 and its top at 0.5.
        Crate crate = scene.AddCrate("Cup", new Vector3(1f, 0.5f, -45f));

        crate.OnReleased();
        List<float> heights = TrackHeights(scene, crate);

        Assert.Same(shelf, crate.parent);
        Assert.InRange(heights.Count, 13, 14);
        // The centre rises from 0.5 to 1 in twelve equal steps of about 0.0417. The loop leaves
        // out the last step, because a fourteenth entry may be just the remainder.
        float step = 0.5f / 12f;
        for (int i = 1; i < heights.Count - 1; i++)
        {
            Assert.Equal(step, heights[i] - heights[i - 1], 4);
        }

        Assert.Equal(1f, heights[^1], 4);
        Assert.Equal(0, LandingSounds(scene));
    }

    [Fact]
    public void A_finger_carrying_an_object_onto_a_shelf_leaves_it_standing_on_the_top()
    {
        using var scene = new GroundScene();
        IEGroundSurface shelf = AddShelf(scene, localZ: -0.2f);
        // The gesture ends with the finger at y -1.2. With the lift of 1.5 the crate is then at
        // 0.3, its bottom at -0.2, still above the shelf's bottom at -0.5.
        Crate crate = scene.AddCrate("Cup", new Vector3(-4f, 0.3f, 0f));

        // Held longer than the lift's delay, the object rides 1.5 units above the finger.
        scene.World.Touch(0).AtWorld(new Vector2(-4f, 0.3f)).MoveToWorld(new Vector2(1f, -1.2f), 10).Hold(60).Release();
        scene.World.Step(20);

        using var scope = scene.Enter();
        Assert.Same(shelf, crate.parent);
        Assert.Equal(1f, crate.Position.X, 2);
        Assert.Equal(0.5f, crate.Bottom, 4);
        Assert.Equal(9.8f, crate.Position.Z, 4);
    }

    [Fact]
    public void A_surface_refuses_an_object_below_its_bottom_and_the_main_ground_takes_it()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEGroundSurface shelf = AddShelf(scene);
        // Centre -0.8 less half a unit puts the crate's bottom at -1.3, under the shelf's bottom
        // at -0.5.
        Crate crate = scene.AddCrate("Cup", new Vector3(1f, -0.8f, -45f));

        Assert.False(shelf.OnHandleInteractee(crate));
        crate.OnReleased();

        Assert.Null(crate.parent);
        Assert.Same(scene.Root, crate.Node.Parent);
        // The depth is that of a bottom at -1.3, the height at which the crate was let go.
        Assert.Equal(scene.MainGround.GetZOrder(-1.3f), crate.Position.Z, 4);
    }

    [Fact]
    public void Each_placement_pushes_the_earlier_objects_on_a_surface_a_little_farther_back()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEGroundSurface shelf = AddShelf(scene, localZ: -0.5f);
        var crates = new List<Crate>();
        for (int i = 0; i < 3; i++)
        {
            // The crates stand at x -2, 0 and 2, apart from each other, and each one settles
            // before the next is released.
            Crate crate = scene.AddCrate("Cup" + i, new Vector3(-2f + (2f * i), 0.5f, -45f));
            crate.OnReleased();
            scene.Settle(crate);
            crates.Add(crate);
        }

        // The newest crate gets the exact depth, 10 - 0.5 = 9.5. The one before it has been pushed
        // back once, by 0.0001, and the first one twice, by 0.0003 in all.
        Assert.Equal(9.5003f, crates[0].Position.Z, 5);
        Assert.Equal(9.5001f, crates[1].Position.Z, 5);
        Assert.Equal(9.5f, crates[2].Position.Z, 5);
        Assert.All(crates, c => Assert.Equal(0.5f, c.Bottom, 4));
    }

    [Fact]
    public void A_counter_stands_everything_at_its_fixed_x_with_a_slightly_varied_depth()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IECounterStandingSurface counter = scene.AddEntity<IECounterStandingSurface>("Counter", new Vector3(0f, 0f, 10f), new Vector2(6f, 1f), configure: c => c.localZ = 1f);
        Crate first = scene.AddCrate("Mug", new Vector3(-2f, 0.5f, -45f));
        Crate second = scene.AddCrate("Jug", new Vector3(2f, 0.5f, -45f));

        first.OnReleased();
        scene.Settle(first);
        // Read before the second crate is placed, to show below that a counter leaves the depth of
        // earlier objects alone, unlike the shelf above.
        float firstZ = first.Position.Z;
        second.OnReleased();
        scene.Settle(second);

        Assert.Equal(ID.COUNTER_SURFACE, counter.id);
        Assert.Same(counter, second.parent);
        // The crate was let go at x 2, but its local x is the counter's xPos.
        Assert.Equal(counter.xPos, second.LocalPosition.X, 5);
        Assert.Equal(0.5f, second.Bottom, 4);
        // The depth varies around the counter's localZ of 1, so a range is checked and not a
        // value.
        Assert.InRange(second.LocalPosition.Z, 0.99f, 1.1f);
        Assert.Equal(firstZ, first.Position.Z);
    }

    [Fact]
    public void A_counter_leaves_characters_out_of_its_children_and_a_table_top_writes_them()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IECounterStandingSurface counter = scene.AddEntity<IECounterStandingSurface>("Counter", new Vector3(-5f, 0f, 10f), new Vector2(6f, 1f));
        IETableTop table = scene.AddEntity<IETableTop>("TableTop", new Vector3(5f, 0f, 10f), new Vector2(6f, 1f), configure: t => t.width = 6f);
        // Both surfaces get the same cup and character, in that order, so a difference between the
        // two records comes from the kind of surface. SetParent attaches them directly, with no
        // placement move to wait for.
        foreach (IEGroundSurface surface in new IEGroundSurface[] { counter, table })
        {
            Crate cup = scene.AddCrate("Cup", surface.Node.Position + new Vector3(0f, 1f, 0f));
            cup.SetGUID("cup-guid");
            cup.SetParent(surface, null);
            CharacterBehaviour kid = scene.AddEntity<CharacterBehaviour>("Kid", surface.Node.Position + new Vector3(1f, 1f, 0f), Vector2.One);
            kid.SetGUID("kid-guid");
            kid.SetParent(surface, null);
        }

        Assert.Equal(["cup-guid"], ChildGuids(counter.ToJSON(null)));
        Assert.Equal(["cup-guid", "kid-guid"], ChildGuids(table.ToJSON(null)));
        Assert.Equal("TableTop", Expect.At(table.ToJSON(null), "name").GetValue<string>());
    }

    /// <summary>
    /// Keeps the order of the record, so the callers check the order as well as the contents.
    /// </summary>
    private static List<string> ChildGuids(JsonNode? record) =>
        Expect.At(record, "children").AsArray().Select(c => Expect.At(c, "guid").GetValue<string>()).ToList();
}
