/*
 * Checks Rect, which is built from a low corner and a size, through its edges, setters, hit tests
 * and equality. Most tests measure against one shared Box, and those that change a rectangle work
 * on a local copy. The setters follow two rules: moving an edge resizes the rectangle while the
 * opposite edge stays, and moving the centre or position keeps the size.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Tests.Maths;

public class RectTests
{
    /// <summary>
    /// Spans x from 1 to 1 + 4 = 5 and y from 2 to 2 + 2 = 4; the rows of the tests below are
    /// chosen around these edges.
    /// </summary>
    private static readonly Rect Box = new(1f, 2f, 4f, 2f);

    [Fact]
    public void Corner_and_size_give_edges_and_centre()
    {
        Assert.Equal(1f, Box.XMin);
        Assert.Equal(5f, Box.XMax);
        Assert.Equal(2f, Box.YMin);
        Assert.Equal(4f, Box.YMax);
        Assert.Equal(new Vector2(1f, 2f), Box.Min);
        Assert.Equal(new Vector2(5f, 4f), Box.Max);
        Assert.Equal(new Vector2(3f, 3f), Box.Center);
        Assert.Equal(new Vector2(1f, 2f), Box.Position);
        Assert.Equal(new Vector2(4f, 2f), Box.Size);
        Assert.Equal(Box, Rect.MinMaxRect(1f, 2f, 5f, 4f));
        Assert.Equal(Box, new Rect(new Vector2(1f, 2f), new Vector2(4f, 2f)));
    }

    [Fact]
    public void Setting_a_low_edge_keeps_the_high_edge()
    {
        // The assignment has to copy: the setters below change rect, and the shared Box must keep
        // its values for the other tests.
        Rect rect = Box;

        // XMax stays at 5, so the width grows from 4 to 5. Raising YMin to 3 cuts the height from
        // 2 to 1.
        rect.XMin = 0f;
        rect.YMin = 3f;

        Assert.Equal(Rect.MinMaxRect(0f, 3f, 5f, 4f), rect);
    }

    [Fact]
    public void Setting_a_high_edge_keeps_the_low_edge()
    {
        Rect rect = Box;

        // The corner stays at (1, 2), so the size becomes (1, 8).
        rect.Max = new Vector2(2f, 10f);

        Assert.Equal(Rect.MinMaxRect(1f, 2f, 2f, 10f), rect);
    }

    [Fact]
    public void Setting_min_keeps_max()
    {
        Rect rect = Box;

        rect.Min = new Vector2(-1f, -1f);

        Assert.Equal(Rect.MinMaxRect(-1f, -1f, 5f, 4f), rect);
    }

    [Fact]
    public void Moving_by_centre_or_position_keeps_the_size()
    {
        Rect rect = Box;

        // The corner becomes the centre less half the size: (0 - 2, 0 - 1).
        rect.Center = Vector2.Zero;
        Assert.Equal(new Rect(-2f, -1f, 4f, 2f), rect);

        rect.Position = new Vector2(10f, 10f);
        Assert.Equal(new Rect(10f, 10f, 4f, 2f), rect);
    }

    /// <summary>
    /// Low edges count as inside and high edges as outside, so x = 5 or y = 4 misses even when the
    /// other coordinate fits.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, true)]
    [InlineData(1f, 2f, true)]
    [InlineData(1f, 3.999f, true)]
    [InlineData(4.999f, 2f, true)]
    [InlineData(5f, 3f, false)]
    [InlineData(3f, 4f, false)]
    [InlineData(5f, 4f, false)]
    [InlineData(0.999f, 3f, false)]
    [InlineData(3f, 1.999f, false)]
    public void Contains_includes_the_low_edges_only(float x, float y, bool expected)
    {
        Assert.Equal(expected, Box.Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Neighbouring_tiles_never_both_contain_a_shared_edge_point()
    {
        var left = new Rect(0f, 0f, 1f, 1f);
        var right = new Rect(1f, 0f, 1f, 1f);
        var point = new Vector2(1f, 0.5f);

        Assert.False(left.Contains(point));
        Assert.True(right.Contains(point));
    }

    /// <summary>
    /// Touching is not overlapping: a rectangle starting at x = 5, or one ending at -1 + 2 = 1,
    /// shares only an edge with Box. The second row encloses Box completely, which a test of
    /// corners alone could miss.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 1f, 1f, true)]
    [InlineData(0f, 0f, 10f, 10f, true)]
    [InlineData(4f, 3.5f, 2f, 2f, true)]
    [InlineData(5f, 2f, 1f, 2f, false)]
    [InlineData(1f, 4f, 4f, 1f, false)]
    [InlineData(-1f, 2f, 2f, 2f, false)]
    [InlineData(6f, 6f, 1f, 1f, false)]
    public void Overlaps_needs_a_shared_area_either_way_round(float x, float y, float width, float height, bool expected)
    {
        var other = new Rect(x, y, width, height);

        Assert.Equal(expected, Box.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(Box));
    }

    [Fact]
    public void Equality_compares_corner_and_size()
    {
        Assert.True(Box == new Rect(1f, 2f, 4f, 2f));
        Assert.Equal(Box.GetHashCode(), new Rect(1f, 2f, 4f, 2f).GetHashCode());
        Assert.True(Box != new Rect(1f, 2f, 4f, 3f));
        Assert.Equal("Rect(x 1.000, y 2.000, width 4.000, height 2.000)", Box.ToString());
    }
}
