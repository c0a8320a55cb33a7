/*
 * Checks two receivers that send a dropped object elsewhere: a boundary, which pushes it out of
 * one of its sides, and a gap, which moves it to a safe point. Most tests release a Crate in a
 * GroundScene and compare where it ends up. The push shows at once after OnReleased, while the
 * gap's move runs as a coroutine and needs the world to be stepped. The last test asks the gap for
 * its target directly, without any move.
 */
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.Grounds;

public sealed class BoundaryAndGapTests
{
    // The boundary spans x −1 to 1 and y 1 to 3; the crate is half a unit wide.
    [Theory]
    [InlineData(IEBoundaries.Direction.HORIZONTAL, -0.2f, 2f, -1.35f, 2f)]
    [InlineData(IEBoundaries.Direction.HORIZONTAL, 0.3f, 2f, 1.35f, 2f)]
    [InlineData(IEBoundaries.Direction.VERTICAL, 0.5f, 1.8f, 0.5f, 0.65f)]
    [InlineData(IEBoundaries.Direction.VERTICAL, 0.5f, 2.5f, 0.5f, 3.35f)]
    public void A_boundary_pushes_an_object_out_of_the_nearer_side_and_it_settles_on_the_ground_below(
        IEBoundaries.Direction direction, float x, float y, float expectedX, float expectedY)
    {
        using var scene = new GroundScene();
        // Locals are disposed in reverse order, so the scope ends before the scene it belongs to.
        using var scope = scene.Enter();
        IEBoundaries boundary = scene.AddEntity<IEBoundaries>("Fence", new Vector3(0f, 2f, 5f), new Vector2(2f, 2f), configure: b => b.direction = direction);
        Crate crate = scene.AddCrate("Ball", new Vector3(x, y, -45f), size: 0.5f);

        crate.OnReleased();

        Assert.Equal(ID.BOUNDARIES, boundary.id);
        // The crate stops 0.1 clear of the side. From x -0.2 the left side is nearer: -1 - 0.25
        // (half the crate) - 0.1 = -1.35. From y 2.5 the top is nearer: 3 + 0.25 + 0.1 = 3.35.
        Assert.Equal(expectedX, crate.Position.X, 4);
        Assert.Equal(expectedY, crate.Position.Y, 4);
        Assert.False(crate.IsOverlapAABB(boundary));
        // The depth must belong to the bottom at the new place, not to the one where the crate was
        // let go.
        Assert.Equal(scene.MainGround.GetZOrder(crate.Bottom), crate.Position.Z, 4);
    }

    /// <summary>A boundary by the scene's side (x −20) has no room for the crate on that side: it goes out the other.</summary>
    [Theory]
    [InlineData(-19.2f, -19.4f, -17.85f)]
    [InlineData(19.2f, 19.4f, 17.85f)]
    public void A_boundary_at_the_scenes_side_pushes_an_object_out_of_the_side_with_room(float boundaryX, float x, float expectedX)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IEBoundaries boundary = scene.AddEntity<IEBoundaries>("Fence", new Vector3(boundaryX, 2f, 5f), new Vector2(1f, 2f));
        Crate crate = scene.AddCrate("Crate", new Vector3(x, 2f, -45f), size: 1.5f);

        crate.OnReleased();

        // In the first case the fence spans -19.7 to -18.7 and the crate is left of its middle.
        // Going out on the left would put its centre at -20.55, past the limit of -20, so it goes
        // right: -18.7 + 0.75 + 0.1 = -17.85.
        Assert.Equal(expectedX, crate.Position.X, 4);
        Assert.False(crate.IsOverlapAABB(boundary));
        Assert.InRange(crate.Left, scene.MainGround.leftLimit, scene.MainGround.rightLimit);
        Assert.InRange(crate.Right, scene.MainGround.leftLimit, scene.MainGround.rightLimit);
    }

    [Fact]
    public void A_boundary_hands_the_pushed_object_to_the_surface_under_its_new_place()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        scene.AddEntity<IEBoundaries>("Fence", new Vector3(0f, 2f, 5f), new Vector2(2f, 2f));
        // The step spans x -5 to -1 and its top is at y 2, so a crate pushed out to x -1.35 comes
        // to be above it.
        IEGroundSurface step = scene.AddEntity<IEGroundSurface>("Step", new Vector3(-3f, 1.5f, 10f), new Vector2(4f, 1f));
        Crate crate = scene.AddCrate("Ball", new Vector3(-0.2f, 2.2f, -45f), size: 0.5f);

        crate.OnReleased();
        scene.Settle(crate);

        Assert.Same(step, crate.parent);
        Assert.Equal(-1.35f, crate.Position.X, 4);
        Assert.Equal(2f, crate.Bottom, 4);
    }

    [Fact]
    public void A_gap_moves_an_object_to_the_nearest_safe_point_in_eleven_frames()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        IOGap gap = scene.AddEntity<IOGap>("Gap", new Vector3(0f, 0f, 20f), new Vector2(4f, 2f), configure: g =>
            g.SafePoints = [SafePoint(scene, -6f, 0f), SafePoint(scene, 5f, 1f)]);
        Crate crate = scene.AddCrate("Ball", new Vector3(1f, 0.5f, -45f));

        crate.OnReleased();
        int frames = 0;
        // The coroutine field turns null when the move is over; the cap of 100 keeps a move that
        // never ends from hanging the test.
        while (crate.moveCoroutine is not null && frames < 100)
        {
            scene.World.Step();
            frames++;
        }

        Assert.Equal(ID.GAP, gap.id);
        Assert.True(gap.onReleaseFilter.IsMatch(ID.GROUND) && gap.onReleaseFilter.IsMatch(ID.WALL) && gap.onReleaseFilter.IsMatch(ID.BOUNDARIES));
        Assert.InRange(frames, 10, 11);
        // The crate rests on the point rather than centred on it: y is 1 plus half its height,
        // 1.5. Its depth of -45 is kept.
        Assert.Equal(new Vector3(5f, 1.5f, -45f), crate.Position);
        // The gap does not adopt the crate, which stays directly under the scene root.
        Assert.Same(scene.Root, crate.Node.Parent);
    }

    /// <summary>
    /// The first array holds x and y in turn, the second the expected x, y and z. Distances run
    /// from the crate at (1, 0): in the first case 7 against about 4.1, in the second 3 on both
    /// sides.
    /// </summary>
    public static TheoryData<float[], float[]> SafePointCases => new()
    {
        // The nearer of two points wins; between equally near points the first one does.
        { [-6f, 0f, 5f, 1f], [5f, 1.5f, -45f] },
        { [-2f, 0f, 4f, 0f], [-2f, 0.5f, -45f] },
        // Points beyond the search distance: the first point itself, unchanged.
        { [20000f, 3f, -20000f, 0f], [20000f, 3f, 0f] },
        // No safe point at all: the object stays.
        { [], [1f, 0f, -45f] },
    };

    [Theory]
    [MemberData(nameof(SafePointCases))]
    public void The_nearest_safe_point_rests_the_object_on_it_at_its_own_depth(float[] points, float[] expected)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        // An empty array gives no nodes, which is how the case without safe points is built.
        SceneNode[] safePoints = Enumerable.Range(0, points.Length / 2).Select(i => SafePoint(scene, points[2 * i], points[(2 * i) + 1])).ToArray();
        IOGap gap = scene.AddEntity<IOGap>("Gap", new Vector3(0f, -10f, 20f), new Vector2(4f, 2f), configure: g => g.SafePoints = safePoints);
        Crate crate = scene.AddCrate("Ball", new Vector3(1f, 0f, -45f));

        Vector3 target = gap.MoveToNearestSafePoint(crate);

        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), target);
    }

    /// <summary>
    /// Points lie at depth 0, which is why the case beyond the search distance expects z 0 and not
    /// the crate's -45.
    /// </summary>
    private static SceneNode SafePoint(GroundScene scene, float x, float y)
    {
        SceneNode point = scene.World.CreateNode("SafePoint", scene.Root);
        point.Position = new Vector3(x, y, 0f);
        return point;
    }
}
