/*
 * Plays one long session in the factory: the machine makes a bottle, the belt carries it off,
 * cheese is set on the belt, and a second bottle stays in the machine. The room is then left and
 * entered again, and what was remembered before leaving is compared with what is there. Objects
 * are looked up afresh after each Open, because the checks must look at the room as restored.
 */
using System.Numerics;
using Core.Entities;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped factory played as a child would, left and entered twice.</summary>
public sealed class FactoryRunTests
{
    internal const string Scene = "Factory";

    [Fact]
    public void The_machine_makes_a_bottle_the_belt_carries_it_off_and_one_left_in_the_machine_is_still_there_after_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        BottleGenerator machine = content.Find<BottleGenerator>("Bottle Machine");
        IOConveyorBelt belt = content.Find<IOConveyorBelt>("Conveyor Belt");
        // The two taps come only ten frames apart and must yield a single bottle between them.
        TapMachine(content, machine, frames: 10);
        TapMachine(content, machine, frames: 80);
        IOSimple bottle = Assert.Single(Bottles(content));
        Assert.Same(machine, bottle.parent);

        // Only five frames pass before the check, so the bottle is still riding; the 200 frames
        // after it carry it past the right end.
        PlayroomRunTests.DragBottomTo(content, bottle, new Vector2(belt.Left + 1f, belt.Top - 0.15f), settleFrames: 5);
        Assert.Same(belt, bottle.parent);
        Assert.False(bottle.TouchCollider.Enabled);
        content.World.Step(200);
        Assert.Null(bottle.parent);
        Assert.True(bottle.Left > belt.Right);
        Assert.True(bottle.TouchCollider.Enabled);
        Vector3 offTheBelt = bottle.Position;

        IOFood cheese = content.Find<IOFood>("Cheese");
        PlayroomRunTests.DragBottomTo(content, cheese, new Vector2(belt.Left + 0.6f, belt.Top - 0.15f), settleFrames: 5);
        Assert.Same(belt, cheese.parent);

        // A second bottle is made and left standing in the machine.
        TapMachine(content, machine, frames: 80);
        Assert.Equal(2, Bottles(content).Count);

        // The second pass saves a room that was itself restored, so a bottle doubled or lost by
        // restoring shows in the counts.
        for (int visit = 0; visit < 2; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            Open(content);
            Assert.Equal(3, content.World.FindAll<IOFood>().Count);
            machine = content.Find<BottleGenerator>("Bottle Machine");
            List<IOSimple> bottles = Bottles(content);
            Assert.Equal(2, bottles.Count);
            Assert.Equal(offTheBelt, Assert.Single(bottles, static b => b.parent == null).Position);
            IOSimple held = Assert.Single(bottles, b => ReferenceEquals(b.parent, machine));
            Assert.Equal(BottleGenerator.BottleName, held.Name);
            Assert.Same(machine.Node, held.Node.Parent);
            Assert.Equal(machine.Position + BottleGenerator.SpoutOffset, held.Position);
            Assert.Same(machine.iSystem, held.iSystem);

            // While it stands there the machine makes no other.
            TapMachine(content, machine, frames: 80);
            Assert.Equal(2, Bottles(content).Count);
        }

        IOConveyorBelt again = content.Find<IOConveyorBelt>("Conveyor Belt");
        IOFood rider = content.Find<IOFood>("Cheese");
        // How far the cheese has ridden by now is left open: still on the belt or past its right
        // end both pass.
        Assert.True(ReferenceEquals(again, rider.parent) || rider.Left > again.Right);

        // Taken out of the machine, it is a loose bottle like the other, written once.
        IOSimple taken = Assert.Single(Bottles(content), b => ReferenceEquals(b.parent, machine));
        // Set down 1.5 to the right of the loose bottle and at the same height, so the two stand
        // apart.
        PlayroomRunTests.DragBottomTo(content, taken, new Vector2(offTheBelt.X + 1.5f, Assert.Single(Bottles(content), static b => b.parent == null).Bottom), settleFrames: 30);
        PlayroomRunTests.LeavePlayroom(content);
        Open(content);
        machine = content.Find<BottleGenerator>("Bottle Machine");
        List<IOSimple> loose = Bottles(content);
        Assert.Equal(2, loose.Count);
        Assert.All(loose, static b => Assert.Null(b.parent));
        // Hidden children are searched too, since Bottles skips inactive ones and would miss a
        // leftover copy; the machine itself is excluded from the result.
        Assert.DoesNotContain(machine.GetComponentsInChildren<IOSimple>(includeInactive: true), b => !ReferenceEquals(b, machine));
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);

    private static void TapMachine(ContentWorld content, BottleGenerator machine, int frames)
    {
        PlayroomRunTests.TapWorld(content, machine.Position + new Vector3(0f, 0.5f, 0f));
        content.World.Step(frames);
    }

    /// <summary>
    /// The "or" joins only the three names, so the food and active conditions hold for each of
    /// them.
    /// </summary>
    private static List<IOSimple> Bottles(ContentWorld content) =>
        content.World.FindAll<IOSimple>().Where(static o => o is not IOFood && o.Node.ActiveInHierarchy && o.Name is "bottle" or "Orange Soda" or "Lime Soda").ToList();
}
