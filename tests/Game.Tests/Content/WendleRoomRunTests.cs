/*
 * Pours from the bottle into the glass on the table, stands the other glass in front of the wall
 * table, then leaves and returns twice to check that nothing is lost or doubled. Pour drives one
 * finger through the whole gesture and waits for the bottle to settle, so its caller can check the
 * result at once.
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Testing;
using Wendle;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped Wendle room played as a child would, left and entered twice.</summary>
public sealed class WendleRoomRunTests
{
    internal const string Scene = "WendleRoom";

    [Fact]
    public void The_bottle_pours_into_the_glass_on_the_table_a_glass_stands_before_the_wall_table_and_all_is_there_once_after_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        IORotateBottle bottle = content.Find<IORotateBottle>("Bottle");
        // Single requires exactly one glass on a table at the start; the other is found below by
        // the opposite test.
        IOLiquidCarrier onTable = content.World.FindAll<IOLiquidCarrier>().Single(static g => g.parent is IETableTop);

        Pour(content, bottle, onTable);
        Assert.Equal(bottle.liquidColor, Expect.NotNull(onTable.filler).Color);
        Assert.Equal(0f, bottle.Node.LocalRotation.Z, 3);
        Assert.False(Expect.NotNull(bottle.soundObj).ActiveSelf);

        IOLiquidCarrier onFloor = content.World.FindAll<IOLiquidCarrier>().Single(static g => g.parent is not IETableTop);
        IETable table = content.Find<IETable>("Wall Table");
        PlayroomRunTests.DragBottomTo(content, onFloor, new Vector2(table.Node.Position.X + 1.5f, table.Bottom + 0.5f), settleFrames: 60);
        Assert.Equal(table.Bottom, onFloor.Bottom, 2);
        // The glass stands in front of the table by its depth: a table at z 10 with depth 2 puts
        // it at z 8.
        Assert.Equal(table.Node.Position.Z - table.depth, onFloor.Position.Z, 2);
        Vector3 standing = onFloor.Position;

        for (int visit = 0; visit < 2; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            Open(content);
            Assert.Equal(2, content.World.FindAll<IOLiquidCarrier>().Count);
            Assert.Single(content.World.FindAll<IORotateBottle>());
        }

        Assert.Single(content.World.FindAll<IOLiquidCarrier>(), g => g.parent is IETableTop);
        Assert.Single(content.World.FindAll<IOLiquidCarrier>(), g => Vector3.Distance(g.Position, standing) < 0.01f);
    }

    /// <summary>Picks the bottle up, holds its mouth just inside the glass for over a second and lets go.</summary>
    internal static void Pour(ContentWorld content, IORotateBottle bottle, IOLiquidCarrier glass)
    {
        Vector2 grip = new(bottle.Position.X, (bottle.Bottom + bottle.Top) / 2f);
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(grip).Hold(30);
        Vector3 mouth = Expect.NotNull(bottle.bottlegameobject).Position;
        // Shifts the finger by what the mouth still lacks: from a mouth at (2, 3) to a glass at x
        // 5 with its top at 1, the move is (3, -2.05), ending 0.05 below the rim.
        Vector2 to = grip + new Vector2(glass.Position.X - mouth.X, glass.Top - 0.05f - mouth.Y);
        finger.MoveToWorld(to, 30).Hold(40);
        // The stream is checked while the finger still holds the bottle, since letting go ends the
        // pouring.
        Assert.True(Expect.NotNull(bottle.waterFall).ActiveSelf);
        finger.Hold(60);
        finger.Release();
        content.World.Step(30);
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);
}
