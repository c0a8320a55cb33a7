using System.Numerics;
using Core.Entities;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Where food and tableware let go in the kitchen end: on the counter or table they were let go over, never at the wall's foot behind them.</summary>
public sealed class KitchenDropTests
{
    [Theory]
    // High in front of the wall, the wall hands the thing down onto the top under it.
    [InlineData("Orange", -1.0f, 2.5f, "Counter Top")]
    [InlineData("Orange", 4.5f, 1.5f, "Table Top")]
    [InlineData("Knife", -8.0f, 0.6f, "Counter Top")]
    [InlineData("Apple", 6.2f, 2.0f, "Table Top")]
    // Just on the top, it stays where it was let go.
    [InlineData("Orange", 4.5f, -0.35f, "Table Top")]
    public void A_thing_let_go_above_a_counter_or_table_lands_on_its_top_in_front_of_the_wall(string thing, float x, float bottom, string top)
    {
        using var content = new ContentWorld();
        content.Start();
        KitchenRunTests.OpenKitchen(content);
        content.World.Step(60);
        IObject item = content.Find<IObject>(thing);
        IEGroundSurface surface = content.Find<IEGroundSurface>(top);
        IEWall wall = content.Find<IEWall>("Back Wall");

        DragBottomTo(content, item, new Vector2(x, bottom), settleFrames: 90);

        Assert.Same(surface, item.parent);
        Assert.InRange(item.Bottom, surface.Bottom - 0.001f, surface.Top + 0.001f);
        Assert.Equal(x, item.Position.X, 0.01f);
        Assert.True(item.Position.Z < wall.Node.Position.Z - wall.depth, $"The {thing} (z {item.Position.Z}) is drawn back at the wall.");
    }
}
