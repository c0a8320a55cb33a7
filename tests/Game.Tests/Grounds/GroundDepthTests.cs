/*
 * Checks how the receivers of the grounds turn the height of an object's bottom edge into its
 * depth, and where they let it rest. Some tests hand a Crate straight to one receiver, others
 * release it and let the scene pick the taker. Moves run as a coroutine on the crate, so tests
 * step the world or call Settle before reading the final place. The main ground supplies the
 * limits that released objects are brought back into.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Grounds;

public sealed class GroundDepthTests
{
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(20f, 25f)]
    [InlineData(45f, 50f)]
    public void A_ground_gives_an_object_the_depth_of_its_bottom_and_leaves_it_where_it_was(float bottom, float expectedZ)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        // The floor's lower edge is at 20 - 25 = -5, and depth there is 0. It grows by one for
        // each unit of height, so a bottom at 20 gives 25.
        IEGround ground = scene.AddEntity<IEGround>("Floor", new Vector3(0f, 20f, 50f), new Vector2(50f, 50f));
        Crate crate = scene.AddCrate("Crate", new Vector3(3f, bottom + 0.5f, -45f));

        bool taken = ground.OnHandleInteractee(crate);

        Assert.True(taken);
        Assert.Equal(expectedZ, ground.GetZOrder(bottom), 4);
        Assert.Equal(new Vector3(3f, bottom + 0.5f, expectedZ), crate.Position);
        // This ground sets the depth without becoming the parent, unlike the IEGroundForAll tested
        // further down.
        Assert.Same(scene.Root, crate.Node.Parent);
    }

    [Fact]
    public void A_ground_refuses_an_object_whose_bottom_is_below_its_bottom_line()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEGround ground = scene.AddEntity<IEGround>("Floor", new Vector3(0f, 20f, 50f), new Vector2(50f, 50f));
        // The crate is one unit high, so its bottom is at -6.1, under the floor's edge at -5.
        Crate crate = scene.AddCrate("Crate", new Vector3(0f, -5.6f, -45f));

        Assert.False(ground.OnHandleInteractee(crate));
        Assert.Equal(-45f, crate.Position.Z);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(-5.5f, false)]
    public void A_ground_handed_an_object_from_above_moves_it_onto_the_point_over_about_a_second(float startY, bool bounces)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEGround ground = scene.AddEntity<IEGround>("Floor", new Vector3(0f, 20f, 50f), new Vector2(50f, 50f));
        Crate crate = scene.AddCrate("Crate", new Vector3(2f, startY, -45f));

        // The point gives the height of the bottom, so the centre ends at 1 + 0.5 = 1.5. The
        // point's x of 2.5 is not taken over: the crate keeps its 2.
        Assert.True(ground.OnHandleInteracteeFromTop(crate, new Vector3(2.5f, 1f, 0f)));
        var heights = new List<float> { crate.Position.Y };
        for (int i = 0; i < 200 && crate.moveCoroutine is not null; i++)
        {
            scene.World.Step();
            heights.Add(crate.Position.Y);
        }

        Assert.InRange(heights.Count, 60, 63);
        // A product below zero is a step away from the resting height. From 8 the remaining way is
        // -6.5, so a rising step counts as a bounce; from below, a falling step would.
        Assert.Equal(bounces, heights.Zip(heights.Skip(1)).Any(pair => (pair.Second - pair.First) * (1.5f - startY) < 0f));
        Assert.Equal(new Vector3(2f, 1.5f, ground.GetZOrder(1.5f)), crate.Position);
    }

    [Fact]
    public void A_ground_for_all_holds_what_is_let_go_on_it_at_the_depth_of_its_bottom()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEGroundForAll ground = scene.AddEntity<IEGroundForAll>("Sand", new Vector3(0f, 0f, 30f), new Vector2(10f, 4f), configure: g =>
        {
            g.width = 10f;
            g.height = 4f;
            g.depth = 4f;
        });
        Crate crate = scene.AddCrate("Shell", new Vector3(1f, 0.5f, -45f));
        Crate sunk = scene.AddCrate("Pebble", new Vector3(4f, -2.2f, -45f));

        // The sand's lower edge is at -2 and its depth starts at 30 - 4 = 26. The shell's bottom
        // at 0 lies 2 above the edge, giving 28; the pebble's at -2.7 lies under it and is
        // refused.
        Assert.True(ground.OnHandleInteractee(crate));
        Assert.False(ground.OnHandleInteractee(sunk));

        Assert.Same(ground, crate.parent);
        Assert.Equal(new Vector3(1f, 0.5f, 28f), crate.Position);
        Assert.Null(sunk.parent);
    }

    [Fact]
    public void A_ground_authored_without_depth_takes_its_collider_height_before_the_collider_is_resized()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        // With depth 0 the height of the collider, 8, is used, and depth starts at 20 - 8 = 12.
        // Setup then makes the collider 50 by 50 with no offset; were that done first, the depth
        // would come out as 50.
        IEGround ground = scene.AddEntity<IEGround>("Rug", new Vector3(0f, 0f, 20f), new Vector2(10f, 8f), configure: g =>
        {
            g.depth = 0f;
            Expect.NotNull(g.MainCollider()).Offset = new Vector2(1f, 1f);
        });

        Assert.Equal(ID.GROUND, ground.id);
        Assert.Equal(8f, ground.depth);
        Assert.Equal(12f, ground.startZ);
        Assert.Equal(new Vector2(50f, 50f), Expect.NotNull(ground.MainCollider()).Size);
        Assert.Equal(Vector2.Zero, Expect.NotNull(ground.MainCollider()).Offset);
        Assert.Equal(-25f, ground.Bottom);
    }

    [Fact]
    public void The_main_ground_takes_its_limits_from_the_scene_box_and_the_camera_at_start()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEMainGround ground = scene.MainGround;

        Assert.Equal((-20f, 20f, -5f, 5f), (ground.leftLimit, ground.rightLimit, ground.bottomLimit, ground.topLimit));
        Assert.Equal(0f, ground.startZ);

        // The camera moves after the limits were taken; the bottom limit must stay at -5 even
        // after another step.
        Expect.NotNull(scene.System.Camera).Node.Position = new Vector3(0f, -10f, -50f);
        scene.World.Step();
        Assert.Equal(-5f, ground.bottomLimit);
    }

    [Theory]
    [InlineData(0f, -6.5f, 0f, -4.5f)]
    [InlineData(21f, 2f, 19.5f, 2f)]
    [InlineData(-20.8f, 2f, -19.5f, 2f)]
    [InlineData(21f, -6.5f, 19.5f, -4.5f)]
    [InlineData(3f, 2f, 3f, 2f)]
    [InlineData(0f, 5.2f, 0f, 4.5f)]
    [InlineData(-21f, 9f, -19.5f, 4.5f)]
    public void The_main_ground_brings_a_dropped_object_back_inside_the_scene(float x, float y, float expectedX, float expectedY)
    {
        // The crate's edges, not its centre, must lie within x ±20 and y ±5, so with half a unit
        // to each side the centre is held to ±19.5 and ±4.5. A drop at (21, -6.5) ends at (19.5,
        // -4.5).
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        Crate crate = scene.AddCrate("Crate", new Vector3(x, y, -45f));
        float expectedZ = scene.MainGround.GetZOrder(expectedY - 0.5f);

        crate.OnReleased();
        // This is read before Settle, since the coroutine is gone once the move is over. A crate
        // dropped inside the limits must not start one.
        bool moved = crate.moveCoroutine is not null;
        scene.Settle(crate);

        Assert.Equal(x != expectedX || y != expectedY, moved);
        Assert.Equal(expectedX, crate.Position.X, 4);
        Assert.Equal(expectedY, crate.Position.Y, 4);
        Assert.Equal(expectedZ, crate.Position.Z, 4);
    }

    /// <summary>
    /// A crate held by its middle (it rises 1.5 above the finger) is carried to the view's top edge, or held
    /// by its left side and carried to the scene's right edge (set inside the view here), and let go: over
    /// the floor, in front of a wall that drops it to its foot, or as a wall mount the wall keeps where it is.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void An_object_let_go_at_the_edge_of_reach_stays_within_it_whoever_takes_it(bool wall, bool wallMounted, bool rightEdge)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        if (wall)
        {
            // The wall is 15 high around y 7.5, so its foot is at y 0, the height expected below
            // for a crate that is not mounted.
            scene.AddEntity<IEWall>("Wall", new Vector3(0f, 7.5f, 40f), Vector2.One, configure: w => (w.width, w.height) = (40f, 15f));
        }

        // The limits are taken at start and not refreshed, as the camera test shows, so this value
        // holds for the rest of the test.
        scene.MainGround.rightLimit = 5f;
        Crate crate = scene.AddCrate("Crate", new Vector3(0f, 2f, 0f), configure: c =>
        {
            c.isWallMount = wallMounted;
            c.onReleaseFilter.AddInteractors(ID.WALL);
        });
        Camera camera = Expect.NotNull(scene.System.Camera);

        // Gripped 0.4 left of its middle, the crate reaches further right than the finger: about
        // 4.95 + 0.4 + 0.5 = 5.85 against a limit of 5.
        Vector2 grip = rightEdge ? new Vector2(-0.4f, 2f) : new Vector2(0f, 2f);
        Vector2 edge = rightEdge ? new Vector2(4.95f, 2f) : new Vector2(0f, 4.99f);
        TouchExtensions.Finger finger = scene.World.Touch(0).AtWorld(grip).Hold(30);
        finger.MoveTo(camera.WorldToScreen(edge), 10).Hold(60);
        // The crate must really be out of bounds before the release, or the checks after it would
        // pass without any correction.
        Assert.True(rightEdge ? crate.Right > 5.2f : crate.Bottom > 5f);
        finger.Release();
        scene.Settle(crate);

        if (rightEdge)
        {
            Assert.Equal(5f, crate.Right, 3);
        }

        if (wall && !wallMounted)
        {
            Assert.Equal(0f, crate.Bottom, 3);
        }
        else if (!rightEdge)
        {
            Assert.Equal(5f, crate.Top, 3);
        }

        // On the floor it stands at the depth of its bottom; a wall keeps what is mounted on it where it was let go, at its foot's depth.
        float expectedZ = wall ? 40f - 50f : scene.MainGround.GetZOrder(crate.Bottom);
        // With a wall the expected depth is 40 - 50 = -10, both for a mounted crate and for one
        // dropped to the foot.
        Assert.Equal(expectedZ, crate.Position.Z, 3);
    }

    [Fact]
    public void The_main_ground_correction_is_a_linear_move_of_about_a_fifth_of_a_second()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        Crate crate = scene.AddCrate("Crate", new Vector3(22f, 2f, -45f));

        crate.OnReleased();
        var xs = new List<float> { crate.Position.X };
        for (int i = 0; i < 100 && crate.moveCoroutine is not null; i++)
        {
            scene.World.Step();
            // Frames without a change of x are skipped, so an idle frame before the move does not
            // shift the indexes used below.
            if (crate.Position.X != xs[^1])
            {
                xs.Add(crate.Position.X);
            }
        }

        Assert.InRange(xs.Count, 13, 14);
        // The way from 22 to 19.5 is 2.5, covered in 12 equal steps: 21.79 after the first and
        // 20.75, just half way, after the sixth. With the starting value that makes 13 entries.
        Assert.Equal(22f - (2.5f / 12f), xs[1], 4);
        Assert.Equal(22f - (2.5f * 6f / 12f), xs[6], 4);
        Assert.Equal(19.5f, xs[^1], 4);
    }

    [Theory]
    [InlineData(ID.SIMPLE, true)]
    [InlineData(ID.CHAIR, false)]
    [InlineData(ID.CHARACTER, false)]
    public void A_table_top_holds_what_is_let_go_on_it_where_it_was_but_not_chairs_or_characters(int kind, bool held)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IETableTop table = scene.AddEntity<IETableTop>("TableTop", new Vector3(0f, 0f, 10f), new Vector2(6f, 2f), configure: t =>
        {
            t.width = 6f;
            t.height = 2f;
            t.depth = 2f;
        });
        Crate crate = scene.AddCrate("Thing", new Vector3(1f, 0f, -45f), kind);

        bool taken = table.OnHandleInteractee(crate);
        // The release follows the direct call, so a crate the table holds must stay there, and one
        // it refused goes on to the main ground.
        crate.OnReleased();

        Assert.Equal(held, taken);
        Assert.Equal(held, crate.Node.Parent == table.Node);
        Assert.Equal(held ? table : null, crate.parent);
        Assert.Equal(1f, crate.Position.X, 4);
        Assert.Equal(0f, crate.Position.Y, 4);
        // A refused chair or character keeps x and y as well, but has no parent and takes its
        // depth from the main ground.
        float expectedZ = held ? table.GetZOrder(-0.5f) : scene.MainGround.GetZOrder(-0.5f);
        Assert.Equal(expectedZ, crate.Position.Z, 4);
    }
}
