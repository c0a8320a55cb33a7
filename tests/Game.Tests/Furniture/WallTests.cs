/*
 * Checks how walls treat objects let go in front of them: passing them down to a surface or the
 * floor, holding frames and wall mounts, or refusing them. Most tests share the wall and counter
 * made by Room, while the wall-only ledge and the sloping side wall are built where they are used.
 * Drop follows the whole release path; direct OnHandleInteractee calls isolate one wall's answer.
 * Objects that fall or slide need Settle before their position is final.
 */
using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>
/// A wall 20 × 10 at z 60 standing on the floor (y 0 to 10), with a small counter surface (y 0.75
/// to 1.25, x 2.5 to 5.5) in front of it: what is let go in front of the wall is passed down its ray.
/// </summary>
public class WallTests
{
    /// <summary>
    /// The wall's extent comes from its width and height, set before registration, and not from the
    /// 1 × 1 collider it is given. The counter's z of 20 puts it nearer the camera than the wall at
    /// 60.
    /// </summary>
    private static (FurnitureScene Scene, IEWall Wall, IEGroundSurface Counter) Room(World world)
    {
        FurnitureScene scene = FurnitureScene.Create(world);
        IEWall wall = scene.Add<IEWall>("Wall", new Vector3(0f, 5f, 60f), new Vector2(1f, 1f), configure: w => (w.width, w.height) = (20f, 10f));
        IEGroundSurface counter = scene.Add<IEGroundSurface>("Counter", new Vector3(4f, 1f, 20f), new Vector2(3f, 0.5f));
        return (scene, wall, counter);
    }

    [Fact]
    public void An_object_over_a_surface_is_passed_down_onto_it_and_one_over_the_floor_only_falls_to_the_wall_foot()
    {
        using World world = GameTestWorld.Create();
        (FurnitureScene scene, IEWall wall, IEGroundSurface counter) = Room(world);
        IOSimple over = scene.Cup("over the counter", Vector3.Zero);
        IOSimple beside = scene.Cup("beside it", new Vector3(3f, 0f, 0f));

        // x 4 lies within the counter's 2.5 to 5.5, while x -4 has only floor beneath it.
        scene.Drop(over, new Vector2(4f, 6f));
        scene.Drop(beside, new Vector2(-4f, 6f));
        scene.Settle(over);
        scene.Settle(beside);

        Assert.Equal(new Vector2(20f, 10f), new Vector2(wall.Width, wall.Height));
        Assert.Same(counter, over.parent);
        Assert.Equal(counter.Top, over.Bottom, 4);
        Assert.Null(beside.parent);
        // Without a receiver as parent, the node hangs under the room's root.
        Assert.Same(scene.Root, beside.Node.Parent);
        // The cup is one unit high, so resting on the floor at y 0 puts its centre at 0.5. Its
        // depth is the wall's foot depth, 60 - 50 = 10.
        Assert.Equal(new Vector3(-4f, 0.5f, 10f), beside.Position);
    }

    [Fact]
    public void A_picture_frame_takes_the_wall_depth_and_a_wall_mount_stays_where_it_was_let_go_at_the_walls_foot_depth_unless_a_surface_is_below()
    {
        using World world = GameTestWorld.Create();
        (FurnitureScene scene, _, IEGroundSurface counter) = Room(world);
        Frame frame = scene.Add<Frame>("Frame", Vector3.Zero, Vector2.One);
        IOSimple clock = scene.Cup("Clock", Vector3.Zero, configure: c => c.isWallMount = true);
        IOSimple shelfClock = scene.Cup("Shelf clock", Vector3.Zero, configure: c => c.isWallMount = true);

        scene.Drop(frame, new Vector2(-6f, 7f));
        scene.Drop(clock, new Vector2(-3f, 6f));
        scene.Drop(shelfClock, new Vector2(4f, 6f));
        scene.Settle(shelfClock);
        // The frame and the clock are not settled, so these extra frames would expose any fall
        // before their positions are compared.
        world.Step(30);

        // A frame takes the wall's own z of 60, whereas the wall mount below gets the foot depth
        // of 10; both keep the x and y of the drop.
        Assert.Equal(new Vector3(-6f, 7f, 60f), frame.Position);
        Assert.Equal(new Vector3(-3f, 6f, 60f - 50f), clock.Position);
        // Being a wall mount does not hold the clock up when a surface lies beneath it.
        Assert.Same(counter, shelfClock.parent);
    }

    [Fact]
    public void An_object_let_go_below_the_wall_is_not_the_walls_and_goes_to_the_floor()
    {
        using World world = GameTestWorld.Create();
        (FurnitureScene scene, IEWall wall, _) = Room(world);
        IOSimple cup = scene.Cup("Cup", Vector3.Zero);
        // With its centre at 0.2 the cup's bottom is at -0.3, under the wall's foot at y 0. The
        // position is set by hand so that the refusal can be checked before release.
        cup.Position = new Vector3(-4f, 0.2f, InteractiveSystem.DRAG_Z_ORDER);

        Assert.False(wall.OnHandleInteractee(cup));

        cup.OnReleased();
        // The floor derives depth from the height of the object's bottom edge, and it applies as
        // soon as OnReleased returns.
        Assert.Equal(scene.Floor.GetZOrder(cup.Bottom), cup.Position.Z, 4);
    }

    [Fact]
    public void A_wall_only_takes_wall_mounts_that_reach_no_higher_than_its_top_and_sets_them_on_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEWallOnly ledge = scene.Add<IEWallOnly>("Ledge", new Vector3(0f, 5f, 60f), Vector2.One, configure: w => (w.width, w.height) = (20f, 10f));
        // The ledge spans y 0 to 10. This mount reaches up to 9.5 and fits, the next one reaches
        // 11.5, and the plain cup fits by height but is no wall mount.
        IOSimple mount = scene.Cup("Mount", new Vector3(2f, 9f, -45f), configure: c => c.isWallMount = true);
        IOSimple high = scene.Cup("High mount", new Vector3(2f, 11f, -45f), configure: c => c.isWallMount = true);
        IOSimple cup = scene.Cup("Cup", new Vector3(-2f, 9f, -45f));

        Assert.False(ledge.OnHandleInteractee(cup));
        Assert.False(ledge.OnHandleInteractee(high));
        Assert.True(ledge.OnHandleInteractee(mount));
        scene.Settle(mount);

        // The mount is raised from y 9 to stand on the top edge: 10 plus half its height gives
        // 10.5.
        Assert.Equal(new Vector3(2f, 10.5f, 10f), mount.Position);
    }

    /// <summary>
    /// The expected heights fit a bottom edge at the line's height less yDown, but not under limit.
    /// At x 0 the line is at 2.5, so the bottom is 2 and the centre 2.5; a cup at y 1 is already
    /// lower and stays. Past the ends the nearer point counts: p2 gives bottom 0 and centre 0.5, p1
    /// gives 4.5 and 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 2.5f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(20f, 1f, 0.5f)]
    [InlineData(-20f, 6f, 5f)]
    public void A_side_wall_drops_what_is_on_or_above_its_slope_onto_it_and_keeps_what_is_below(float x, float y, float expectedY)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SideWall slope = scene.Add<SideWall>("Slope", new Vector3(0f, 2.5f, 30f), new Vector2(60f, 20f), configure: w =>
        {
            w.p1 = world.Node("p1", w.Node);
            // Set in world space, so the slope's own offset of 2.5 does not shift the end points.
            w.p1.Position = new Vector3(-5f, 5f, 30f);
            w.p2 = world.Node("p2", w.Node);
            w.p2.Position = new Vector3(5f, 0f, 30f);
            (w.yDown, w.limit) = (0.5f, 0f);
        });
        IOSimple cup = scene.Cup("Cup", new Vector3(x, y, -45f));

        // True even for the cup that is left where it is: the wall takes it without moving it.
        Assert.True(slope.OnHandleInteractee(cup));
        scene.Settle(cup);

        Assert.Equal(expectedY, cup.Position.Y, 4);
    }
}
