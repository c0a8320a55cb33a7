using System.Numerics;
using Core.Entities;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped factory played as a child would, left and entered twice.</summary>
public sealed class FactoryRunTests
{
    internal const string Scene = "Factory";

    [Fact]
    public void The_machine_makes_a_bottle_the_belt_carries_it_off_its_end_and_riders_and_all_are_there_once_after_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        BottleGenerator machine = content.Find<BottleGenerator>("Bottle Machine");
        IOConveyorBelt belt = content.Find<IOConveyorBelt>("Conveyor Belt");
        PlayroomRunTests.TapWorld(content, machine.Position + new Vector3(0f, 0.5f, 0f));
        content.World.Step(10);
        PlayroomRunTests.TapWorld(content, machine.Position + new Vector3(0f, 0.5f, 0f));
        content.World.Step(80);
        IOSimple bottle = Assert.Single(Bottles(content));
        Assert.Same(machine, bottle.parent);

        PlayroomRunTests.DragBottomTo(content, bottle, new Vector2(belt.Left + 1f, belt.Top - 0.15f), settleFrames: 5);
        Assert.Same(belt, bottle.parent);
        Assert.False(bottle.TouchCollider.Enabled);
        content.World.Step(200);
        Assert.Null(bottle.parent);
        Assert.True(bottle.Left > belt.Right);
        Assert.True(bottle.TouchCollider.Enabled);

        IOFood cheese = content.Find<IOFood>("Cheese");
        PlayroomRunTests.DragBottomTo(content, cheese, new Vector2(belt.Left + 0.6f, belt.Top - 0.15f), settleFrames: 5);
        Assert.Same(belt, cheese.parent);

        for (int visit = 0; visit < 2; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            Open(content);
            Assert.Equal(3, content.World.FindAll<IOFood>().Count);
            Assert.Single(Bottles(content));
        }

        IOConveyorBelt again = content.Find<IOConveyorBelt>("Conveyor Belt");
        IOFood rider = content.Find<IOFood>("Cheese");
        Assert.True(ReferenceEquals(again, rider.parent) || rider.Left > again.Right);
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);

    private static List<IOSimple> Bottles(ContentWorld content) =>
        content.World.FindAll<IOSimple>().Where(static o => o is not IOFood && o.Name is "bottle" or "Orange Soda" or "Lime Soda").ToList();
}
