/*
 * Plays through the reef scene in one long session: cups on and off the small table, the bubble
 * machine, the clock, and fruit dropped on the sand and in the water. It then leaves and enters
 * the scene twice. The order matters, because the later visits check the state the earlier
 * gestures left behind: the red cup on the table, the teal one off it.
 */
using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped Delven reef played as a child would, left and entered again twice.</summary>
public sealed class DelvenReefRunTests
{
    internal const string Scene = "DelvenReef";

    [Fact]
    public void A_cup_is_lifted_off_the_small_table_and_another_seated_the_machine_blows_bubbles_and_two_visits_keep_everything_once()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Assert.True(system.IsUnderwaterScene);
        Assert.NotNull(system.bubbleSpawner);

        IOSmallTable table = content.Find<IOSmallTable>("Small Table");
        IOSimple teal = content.Find<IOSimple>("Teal Cup");
        IOSimple red = content.Find<IOSimple>("Red Cup");
        Assert.Same(table, teal.parent);
        // Let go 1.6 units to the side of the table's middle and down at floor height, the cup
        // must lose the table as its parent.
        PlayroomRunTests.DragBottomTo(content, teal, new Vector2(table.Position.X + 1.6f, -2.6f));
        Assert.NotSame(table, teal.parent);
        // Aimed just under the table's top edge, so the cup's bottom lies within the table when it
        // is released and the table takes it as a child.
        PlayroomRunTests.DragBottomTo(content, red, new Vector2(table.Position.X, table.Top - 0.05f));
        Assert.Same(table, red.parent);

        IOBubbleMachine machine = content.Find<IOBubbleMachine>("Bubble Machine");
        PlayroomRunTests.TapWorld(content, machine.Position + new Vector3(0.3f, 0.12f, 0f));
        content.World.Step(60);
        Assert.True(machine.IsBlowing);
        // One second of blowing must have produced two or three bubbles. The second tap, on the
        // same spot, turns the machine off again.
        Assert.InRange(content.World.FindAll<IOBubble>().Count, 2, 3);
        PlayroomRunTests.TapWorld(content, machine.Position + new Vector3(0.3f, 0.12f, 0f));
        Assert.False(machine.IsBlowing);

        Label time = content.Find<Label>("Time");
        Assert.Matches(@"^\d\d \d\d [ap]m$", time.Text);

        // Let go on the sand behind the clam, the apple is drawn before it and a finger takes it again, not the clam.
        IOTapInstantiate clam = content.Find<IOTapInstantiate>("Clam");
        // Assert.Single also fixes the starting number, so the count after each visit can show a
        // lost or doubled apple.
        Apple apple = Assert.Single(content.World.FindAll<Apple>());
        PlayroomRunTests.DragBottomTo(content, apple, new Vector2(clam.Position.X + 0.5f, clam.Bottom + 0.6f));
        Assert.True(apple.Position.Z < clam.Position.Z, "The apple lies before the clam.");
        // The finger rests for five frames so the touch can be handled before the selection is
        // read. It is then moved clear of the clam, which leaves the apple free for the drop that
        // follows.
        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(new Vector2(apple.Position.X, (apple.Bottom + apple.Top) / 2f)).Hold(5);
        Assert.True(apple.IsSelected, "A finger on the apple behind the clam takes the apple.");
        finger.MoveToWorld(new Vector2(clam.Position.X - 1.5f, -2f), 20).Release();
        content.World.Step(30);

        // Let go up in the water, the fruit comes down to the sand as the cups do.
        float sand = Assert.Single(content.World.FindAll<IEMainGround>()).Top;
        // Each fruit is released at a height of 1.5 and given 90 frames to sink, after which its
        // bottom may be no higher than the top of the ground.
        foreach (IOEatable fruit in new IOEatable[] { apple, Assert.Single(content.World.FindAll<Banana>()) })
        {
            PlayroomRunTests.DragBottomTo(content, fruit, new Vector2(fruit.Position.X, 1.5f), settleFrames: 90);
            Assert.True(fruit.Bottom <= sand + 0.01f, $"{fruit.Name} hangs in the water at {fruit.Position}.");
        }

        // The second round shows that a scene restored from saved state can itself be saved and
        // restored. The counts would rise if saved objects were added beside those of the scene,
        // and fall if any were lost.
        for (int visit = 0; visit < 2; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            Open(content);
            Assert.Same(content.Find<IOSmallTable>("Small Table"), content.Find<IOSimple>("Red Cup").parent);
            Assert.Null(content.Find<IOSimple>("Teal Cup").parent);
            Assert.Single(content.World.FindAll<IOSmallTable>());
            Assert.Single(content.World.FindAll<IOBubbleMachine>());
            Assert.Single(content.World.FindAll<Apple>());
            Assert.Single(content.World.FindAll<Banana>());
            Assert.Equal(2, content.World.FindAll<IOPictureFrame>().Count);
            // The teal and the red cup are the two expected; the leading space in the suffix
            // restricts the count to names with "Cup" as a separate last word.
            Assert.Equal(2, content.World.FindAll<IOSimple>().Count(o => o.Name.EndsWith(" Cup", StringComparison.Ordinal)));
            Assert.False(content.Find<IOBubbleMachine>("Bubble Machine").IsBlowing);
        }
    }

    internal static void Open(ContentWorld content) => content.OpenFromItsTile(Scene);
}
