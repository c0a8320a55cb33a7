/*
 * Checks the axis-aligned box: how centre, size, extents and the two corners depend on each other,
 * and how the box answers queries and grows. The tests share one unit cube from (0, 0, 0) to (1,
 * 1, 1) or build a box of their own, change one property and then read the others. The expected
 * values are compared exactly, without a tolerance, so the inputs are chosen to be exact in binary
 * or to expose a lossy conversion.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Tests.Maths;

public class BoundsTests
{
    private static readonly Bounds UnitCube = Bounds.FromMinMax(Vector3.Zero, Vector3.One);

    [Fact]
    public void Centre_and_size_give_corners_and_extents()
    {
        // Extents are half the size, (2, 1, 0), and the corners are the centre minus and plus
        // them: 1 - 2 = -1 and 1 + 2 = 3 on x. A size of zero on z is allowed and puts both
        // corners at 3.
        var bounds = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(4f, 2f, 0f));

        Assert.Equal(new Vector3(-1f, 1f, 3f), bounds.Min);
        Assert.Equal(new Vector3(3f, 3f, 3f), bounds.Max);
        Assert.Equal(new Vector3(2f, 1f, 0f), bounds.Extents);
        Assert.Equal(new Vector3(1f, 2f, 3f), bounds.Center);
        Assert.Equal(new Vector3(4f, 2f, 0f), bounds.Size);
    }

    [Fact]
    public void Setting_centre_or_size_keeps_the_other()
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));

        // Moving the centre shifts both corners, so with a size of 2 the minimum lands at 5 - 1 =
        // 4. Resizing then works around the new centre: a width of 4 puts the maximum at 5 + 2 =
        // 7.
        bounds.Center = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(4f, -1f, -1f), bounds.Min);

        bounds.Size = new Vector3(4f, 2f, 2f);
        Assert.Equal(new Vector3(5f, 0f, 0f), bounds.Center);
        Assert.Equal(new Vector3(7f, 1f, 1f), bounds.Max);

        // Zero extents collapse the box to its centre, which must not move.
        bounds.Extents = Vector3.Zero;
        Assert.Equal(bounds.Min, bounds.Max);
        Assert.Equal(new Vector3(5f, 0f, 0f), bounds.Min);
    }

    [Fact]
    public void Setting_one_corner_keeps_the_other()
    {
        Bounds bounds = UnitCube;

        // Unlike centre and size, a corner moves alone, so the centre and the size follow from it:
        // from -1 to 3 on x gives a centre of 1.
        bounds.Min = new Vector3(-1f, 0f, 0f);
        Assert.Equal(Vector3.One, bounds.Max);

        bounds.Max = new Vector3(3f, 1f, 1f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), bounds.Min);
        Assert.Equal(new Vector3(1f, 0.5f, 0.5f), bounds.Center);
    }

    /// <summary>
    /// The limits belong to the box on both sides, and there is no tolerance: 1 is inside, 1.0001
    /// is not. Being outside on one axis is enough.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0.5f, 0.5f, true)]
    [InlineData(1f, 0.5f, 0.5f, true)]
    [InlineData(0.5f, 1f, 0.5f, true)]
    [InlineData(0.5f, 0.5f, 0f, true)]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1.0001f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, -0.0001f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, 1.0001f, false)]
    public void Contains_includes_faces_and_corners(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, UnitCube.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_flat_box_contains_points_in_its_plane()
    {
        // With no thickness on z, only z = 5 exactly is inside; the point (1, -1) is a corner of
        // the flat box and counts.
        var flat = new Bounds(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0f));

        Assert.True(flat.Contains(new Vector3(1f, -1f, 5f)));
        Assert.False(flat.Contains(new Vector3(0f, 0f, 5.001f)));
    }

    /// <summary>
    /// Sharing a face or the single corner (1, 1, 1) counts as touching, and so does one box wholly
    /// inside the other. A gap on one axis, even 0.001, separates them.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f, true)]
    [InlineData(0.25f, 0.25f, 0.25f, 0.75f, 0.75f, 0.75f, true)]
    [InlineData(-1f, -1f, -1f, 2f, 2f, 2f, true)]
    [InlineData(1f, 0f, 0f, 2f, 1f, 1f, true)]
    [InlineData(1f, 1f, 1f, 2f, 2f, 2f, true)]
    [InlineData(1.001f, 0f, 0f, 2f, 1f, 1f, false)]
    [InlineData(0f, -2f, 0f, 1f, -0.001f, 1f, false)]
    [InlineData(0f, 0f, 1.5f, 1f, 1f, 2f, false)]
    public void Intersects_includes_touching_boxes_either_way_round(
        float minX, float minY, float minZ, float maxX, float maxY, float maxZ, bool expected)
    {
        Bounds other = Bounds.FromMinMax(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));

        Assert.Equal(expected, UnitCube.Intersects(other));
        // Asked the other way round too, since the answer must not depend on which box is the
        // caller.
        Assert.Equal(expected, other.Intersects(UnitCube));
    }

    [Fact]
    public void Encapsulated_points_are_contained_exactly()
    {
        // 0.3 and 7.77 do not survive a trip through centre and extents: 0.3 comes back as 0.29999995.
        Bounds bounds = Bounds.FromMinMax(new Vector3(0.3f), new Vector3(0.3f));

        // The point is above the start on x, below it on y and slightly above on z, so each axis
        // must move one corner and leave the other untouched.
        bounds.Encapsulate(new Vector3(7.77f, -0.45f, 0.35f));

        Assert.Equal(new Vector3(0.3f, -0.45f, 0.3f), bounds.Min);
        Assert.Equal(new Vector3(7.77f, 0.3f, 0.35f), bounds.Max);
        Assert.True(bounds.Contains(new Vector3(7.77f, -0.45f, 0.35f)));
        Assert.True(bounds.Contains(new Vector3(0.3f)));
    }

    [Fact]
    public void Encapsulate_does_not_shrink()
    {
        Bounds bounds = UnitCube;

        // A point already inside must change nothing, not even by rounding.
        bounds.Encapsulate(new Vector3(0.5f));

        Assert.Equal(UnitCube, bounds);
    }

    [Fact]
    public void Encapsulate_bounds_covers_both()
    {
        Bounds bounds = UnitCube;

        // The second box sticks out below on y and to the right on x but is thinner on z. The
        // result takes the smaller minimum and the larger maximum per axis, so z keeps the cube's
        // range.
        bounds.Encapsulate(Bounds.FromMinMax(new Vector3(0.5f, -2f, 0.5f), new Vector3(3f, 0.5f, 0.5f)));

        Assert.Equal(Bounds.FromMinMax(new Vector3(0f, -2f, 0f), new Vector3(3f, 1f, 1f)), bounds);
    }

    [Fact]
    public void Expand_adds_to_the_size_around_the_centre()
    {
        var bounds = new Bounds(new Vector3(1f, 1f, 1f), new Vector3(2f, 4f, 0f));

        // The amount is added to the whole size, not to each side: every face moves out by 0.5,
        // and the flat z axis grows from 0 to 1.
        bounds.Expand(1f);

        Assert.Equal(new Vector3(1f, 1f, 1f), bounds.Center);
        Assert.Equal(new Vector3(3f, 5f, 1f), bounds.Size);
    }

    /// <summary>
    /// Each axis is clamped to the box by itself: (-3, 4, 0.5) becomes (0, 1, 0.5). A point inside
    /// comes back unchanged and is not pushed to the surface.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0.75f, 0.25f, 0.5f, 0.75f)]
    [InlineData(2f, 0.5f, 0.5f, 1f, 0.5f, 0.5f)]
    [InlineData(-3f, 4f, 0.5f, 0f, 1f, 0.5f)]
    [InlineData(-1f, -1f, -1f, 0f, 0f, 0f)]
    public void ClosestPoint_is_the_point_itself_inside_and_on_the_surface_outside(
        float x, float y, float z, float expectedX, float expectedY, float expectedZ)
    {
        Assert.Equal(new Vector3(expectedX, expectedY, expectedZ), UnitCube.ClosestPoint(new Vector3(x, y, z)));
    }

    [Fact]
    public void Equality_compares_corners()
    {
        // Built from centre and size instead of corners, yet it has the same corners and so must
        // be equal and share the hash code.
        Bounds same = new(new Vector3(0.5f), Vector3.One);

        Assert.True(UnitCube == same);
        Assert.Equal(UnitCube.GetHashCode(), same.GetHashCode());
        // Same centre but twice the size, so comparing centres alone would not be enough.
        Assert.True(UnitCube != new Bounds(new Vector3(0.5f), new Vector3(2f)));
        Assert.Equal("Bounds(center (0.500, 0.500, 0.500), size (1.000, 1.000, 1.000))", same.ToString());
    }
}
