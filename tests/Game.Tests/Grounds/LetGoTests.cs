using System.Numerics;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Grounds;

public sealed class LetGoTests
{
    /// <summary>
    /// A flick: the crate is picked up, lifted (and shown lifted), and the finger then sweeps six units in three frames and
    /// lifts, either a frame after its last move or in the same frame as a last move somewhere else.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flicked_object_is_let_go_where_the_finger_lifted_not_where_the_follow_had_got_to(bool moveInTheReleaseFrame)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        Crate crate = scene.AddCrate("Crate", new Vector3(-3f, 0f, 0f));
        Camera camera = Expect.NotNull(scene.System.Camera);

        TouchExtensions.Finger finger = scene.World.Touch(0).AtWorld(new Vector2(-3f, 0f)).Hold(60);
        finger.MoveTo(camera.WorldToScreen(new Vector2(3f, 0f)), 3);
        Vector2 offset = crate.offset;
        Assert.True(crate.Position.X < 2f, "the follow trails a quick finger");

        Vector2 lifted = new(3.5f, 0.5f);
        if (moveInTheReleaseFrame)
        {
            scene.World.Input.Move(0, camera.WorldToScreen(new Vector2(3.2f, 0.2f)));
            scene.World.Input.Release(0, camera.WorldToScreen(lifted));
            scene.World.Step();
        }
        else
        {
            finger.MoveTo(camera.WorldToScreen(lifted)).Release();
        }

        Assert.False(crate.IsSelected);
        Assert.Equal(lifted.X + offset.X, crate.Position.X, 3);
        Assert.Equal(lifted.Y + offset.Y, crate.Position.Y, 3);
        Assert.Equal(scene.MainGround.GetZOrder(crate.Bottom), crate.Position.Z, 3);
    }

    /// <summary>
    /// The finger lifts <paramref name="heldFrames"/> frames after the press, while the pick-up's lift
    /// still raises the crate above it, having stayed where it pressed or, as a child keeps a thing where
    /// it wants it, gone down as the lift rose. The lift is the crate's own, no way of the finger's: the
    /// crate is let go where it is drawn, neither where the rest of the lift would have taken it nor
    /// pulled down after the finger that held it against the rise.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(18, false)]
    [InlineData(24, false)]
    [InlineData(14, true)]
    [InlineData(18, true)]
    public void An_object_let_go_while_its_lift_still_rises_is_let_go_where_it_is_drawn(int heldFrames, bool againstTheLift)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        Crate crate = scene.AddCrate("Crate", new Vector3(-3f, 0f, 0f));

        var press = new Vector2(-3f, 0f);
        TouchExtensions.Finger finger = scene.World.Touch(0).AtWorld(press);
        Vector2 pressed = crate.offset;
        for (int frame = 1; frame < heldFrames; frame++)
        {
            if (againstTheLift)
            {
                finger.MoveToWorld(press - (crate.offset - pressed));
            }
            else
            {
                finger.Hold();
            }
        }

        float drawn = crate.Position.Y;
        Assert.True(MathF.Abs(crate.offset.Y - pressed.Y - drawn) > 0.2f, $"the crate is drawn at {drawn}, short of its lift {crate.offset.Y - pressed.Y}");
        finger.Release();

        Assert.False(crate.IsSelected);
        Assert.Equal(drawn, crate.Position.Y, 4);
    }
}
