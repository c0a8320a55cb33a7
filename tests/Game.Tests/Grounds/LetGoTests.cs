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
    /// The finger stays where it pressed and lifts <paramref name="heldFrames"/> frames later, while the
    /// pick-up's lift still raises the crate above it: the lift is the crate's own, no way of the finger's,
    /// so the crate is let go where it is drawn rather than where the rest of the lift would have taken it.
    /// </summary>
    [Theory]
    [InlineData(14)]
    [InlineData(18)]
    [InlineData(24)]
    public void An_object_let_go_while_its_lift_still_rises_is_let_go_where_it_is_drawn(int heldFrames)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        Crate crate = scene.AddCrate("Crate", new Vector3(-3f, 0f, 0f));

        TouchExtensions.Finger finger = scene.World.Touch(0).AtWorld(new Vector2(-3f, 0f)).Hold(heldFrames);
        float drawn = crate.Position.Y;
        Assert.True(drawn > 0.05f && drawn < crate.offset.Y - 0.2f, $"the crate rises with its lift, at {drawn} of {crate.offset.Y}");
        finger.Release();

        Assert.False(crate.IsSelected);
        Assert.Equal(drawn, crate.Position.Y, 4);
    }
}
