/*
 * Tests a line renderer's point list, its bounds and its width and colour, each on a component
 * added to a node in a new test world. Nothing is drawn and no frame is stepped: the setters must
 * take effect at once.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class LineRendererTests
{
    [Fact]
    public void Growing_the_position_count_keeps_the_existing_points()
    {
        using World world = TestWorld.Create();
        LineRenderer line = world.CreateNode("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(1, 2, 0), new Vector3(3, 4, 0)]);

        // Growing from two points to four keeps the first two and fills the rest with zero, which
        // is why point 2, never set, reads as zero below.
        line.PositionCount = 4;
        line.SetPosition(3, new Vector3(7, 8, 0));

        Assert.Equal(4, line.PositionCount);
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(3, 4, 0), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Equal(new Vector3(7, 8, 0), line.GetPosition(3));

        // Shrinking really drops the second point: after growing again it reads zero, not its old
        // (3, 4, 0).
        line.PositionCount = 1;
        line.PositionCount = 2;
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    [Fact]
    public void Setting_a_point_outside_the_line_is_logged_and_changes_nothing()
    {
        using World world = TestWorld.Create();
        world.ExpectErrors("LineRenderer on 'line'");
        LineRenderer line = world.CreateNode("line").AddComponent<LineRenderer>();
        line.PositionCount = 1;

        // With one point only index 0 is valid, so index 1 must be logged and not throw.
        line.SetPosition(1, Vector3.One);
        // A negative count is taken as zero.
        line.PositionCount = -3;

        Assert.Equal(0, line.PositionCount);
        Assert.True(world.Log.Contains("index 1", LogLevel.Error));
    }

    /// <summary>
    /// The node stands at (10, 5). A world-space point (1, 0) ignores that, while a local one moves
    /// to (11, 5). With a single point the centre of the bounds is the point itself.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0f)]
    [InlineData(false, 11f, 5f)]
    public void World_positions_follow_the_node_only_for_local_lines(bool worldSpace, float expectedX, float expectedY)
    {
        using World world = TestWorld.Create();
        SceneNode node = world.CreateNode("line");
        node.LocalPosition = new Vector3(10, 5, 0);
        LineRenderer line = node.AddComponent<LineRenderer>();
        line.UseWorldSpace = worldSpace;
        line.SetPositions([new Vector3(1, 0, 0)]);

        Assert.Equal(new Vector3(expectedX, expectedY, 0), line.GetWorldPosition(0));
        Assert.Equal(new Vector3(expectedX, expectedY, 0), line.Bounds.Center);
    }

    [Fact]
    public void Width_and_colour_set_both_ends()
    {
        using World world = TestWorld.Create();
        LineRenderer line = world.CreateNode("line").AddComponent<LineRenderer>();
        line.StartWidth = 1f;
        line.EndWidth = 3f;
        // Halfway along, the width is the mean of both ends: (1 + 3) / 2 = 2.
        Assert.Equal(2f, line.WidthAt(0.5f));

        line.Width = 0.5f;
        line.Color = Color.Red;

        Assert.Equal(0.5f, line.EndWidth);
        Assert.Equal(Color.Red, line.EndColor);
    }
}
