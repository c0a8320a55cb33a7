using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Where food and tableware let go in the kitchen end: on the counter or table they were let go over, never at the wall's foot behind them.</summary>
[LongRunning]
public sealed class KitchenDropTests
{
    [Theory]
    // High in front of the wall, the wall hands the thing down onto the top under it.
    [InlineData("Orange", -1.0f, 2.5f, "Counter Top")]
    [InlineData("Orange", 4.5f, 1.5f, "Table Top")]
    [InlineData("Knife", -8.0f, 0.6f, "Counter Top")]
    [InlineData("Apple", 4.6f, 2.0f, "Table Top")]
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

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    [InlineData(2.5f)]
    [InlineData(-0.1f)]
    [InlineData(-0.3f)]
    [InlineData(-0.6f)]
    public void An_apple_let_go_above_the_board_lies_on_it_and_the_knife_carried_over_it_cuts_it_and_comes_down_in_sight(float above)
    {
        using var content = new ContentWorld();
        content.Start();
        KitchenRunTests.OpenKitchen(content);
        content.World.Step(60);
        IEChoppingPad board = content.Find<IEChoppingPad>("Chopping Pad");
        IOEatableAdvanced apple = content.Find<IOEatableAdvanced>("Apple");

        DragBottomTo(content, apple, new Vector2(board.Node.Position.X, board.Bottom + above), settleFrames: 90);
        Assert.Same(board, apple.parent);
        Assert.True(apple.cutable);
        Assert.True(apple.Position.Z < board.Node.Position.Z, "The apple is drawn behind the board.");

        IOKnife knife = content.Find<IOKnife>("Knife");
        DragBottomTo(content, knife, new Vector2(apple.Position.X + 0.2f, apple.Bottom + 0.2f), settleFrames: 90);

        IOEatableAdvanced cut = content.Find<IOEatableAdvanced>("Cut Apple");
        Assert.Same(board, cut.parent);
        Assert.Same(content.Find<IETableTop>("Counter Top"), knife.parent);
        Assert.True(knife.Top <= board.Bottom, $"The knife (top {knife.Top}) lies behind the board (bottom {board.Bottom}).");
    }

    [Theory]
    // In the machine, above its top (the wall hands it down), and over the glass in its holder.
    [InlineData(-3.5f, 0.0f)]
    [InlineData(-3.2f, 2.2f)]
    [InlineData(-2.85f, 1.5f)]
    [InlineData(-3.5f, -0.3f)]
    [InlineData(-3.2f, -0.6f)]
    [InlineData(-3.0f, -0.9f)]
    public void An_orange_let_go_over_or_above_the_juicer_is_juiced_into_its_glass(float x, float bottom)
    {
        using var content = new ContentWorld();
        content.Start();
        KitchenRunTests.OpenKitchen(content);
        content.World.Step(60);
        IEJuicer juicer = content.Find<IEJuicer>("Juicer");
        IOEatableAdvanced orange = content.Find<IOEatableAdvanced>("Orange");
        IOGlass held = Assert.Single(content.World.FindAll<IOGlass>(), g => g.parent == juicer.slot);

        DragBottomTo(content, orange, new Vector2(x, bottom), settleFrames: (int)(Expect.NotNull(juicer.juicerWithJuice).duration * 60) + 60);

        Assert.Equal(orange.juiceColor, Expect.NotNull(held.filler).Color);
        Assert.True(orange.IsParked, $"The orange is at {orange.Position} on {orange.parent}, not used up.");
    }

    /// <summary>
    /// A second finger takes the apple from under the knife's chop into the oven: it is used once, baked,
    /// and the knife's cut ending meanwhile makes nothing. Back at its start, it stays where it is put next
    /// rather than be sent away a second time, or snatched back to its start while it falls.
    /// </summary>
    [Fact]
    public void An_apple_taken_from_under_the_knife_into_the_oven_is_used_once_and_stays_where_it_is_put_after()
    {
        using var content = new ContentWorld();
        content.Start();
        KitchenRunTests.OpenKitchen(content);
        content.World.Step(60);
        IOEatableAdvanced apple = content.Find<IOEatableAdvanced>("Apple");
        IOKnife knife = content.Find<IOKnife>("Knife");
        IOOven oven = content.Find<IOOven>("Oven");
        Vector3 start = apple.Position;
        InView(content, oven.Node.Position);
        TapWorld(content, oven.Node.Position + new Vector3(0f, 1.1f, 0f));
        InView(content, apple.Position);
        IEChoppingPad board = content.Find<IEChoppingPad>("Chopping Pad");
        var air = new AirDrop(content);
        Assert.True(air.LetGo(apple, new Vector2(board.Node.Position.X, board.Bottom + 0.5f)));
        Assert.True(apple.cutable);

        Vector2 grip = new(knife.Position.X, (knife.Bottom + knife.Top) / 2f);
        TouchExtensions.Finger chopping = content.World.Touch(0).AtWorld(grip).Hold(2)
            .MoveToWorld(grip + new Vector2(apple.Position.X + 0.2f - knife.Position.X, apple.Bottom + 0.2f - knife.Bottom), frames: 8)
            .Hold(20);
        Assert.True(knife.playingAnim, "The knife carried over the apple did not start its chop.");
        Assert.True(air.LetGo(apple, new Vector2(oven.Node.Position.X, oven.Node.TransformPoint(oven.holdPoint).Y + 0.1f), waitForReturn: false));
        Assert.Same(oven, apple.parent);
        chopping.MoveToWorld(grip).Release();
        content.World.Step((int)(IOEatableAdvanced.ReturnSeconds * 60) + 8 * 60);

        Assert.DoesNotContain(content.World.FindAll<IOEatableAdvanced>(), static f => f.Name == "Cut Apple");
        Assert.Single(content.World.FindAll<IOEatableAdvanced>(), static f => f.Name == "Baked Apple");
        Assert.Equal(new Vector2(start.X, start.Y), new Vector2(apple.Position.X, apple.Position.Y));
        IETableTop table = content.Find<IETableTop>("Table Top");
        Assert.True(air.LetGo(apple, new Vector2(table.Node.Position.X, table.Top + 1f), waitForReturn: false));
        content.World.Step((int)(IOEatableAdvanced.ReturnSeconds * 60) + 60);

        Assert.Same(table, apple.parent);
        Assert.Equal(table.Node.Position.X, apple.Position.X, 0.01f);
        Assert.Null(air.OffTheLine(apple, justLetGo: false));
    }
}
