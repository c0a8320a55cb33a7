using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Grounds;

public sealed class GrowingReachTests
{
    /// <summary>
    /// A character pulled out of the palette's strip is let go still at the strip's small scale while it
    /// grows to its own: the main ground keeps it in reach at the size it grows to, not the size it had.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(0f, -30f)]
    public void A_thing_let_go_past_the_limits_while_it_grows_is_in_reach_once_grown(float x, float y)
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        Crate crate = scene.AddCrate("Crate", new Vector3(x, y, 0f), size: 2f);
        crate.LocalScale = new Vector3(0.54f, 0.54f, 1f);
        crate.LocalScaleLerped = Vector3.One;

        Assert.True(scene.MainGround.OnHandleInteractee(crate));
        scene.Settle(crate);
        scene.World.Step(60);

        IEMainGround ground = scene.MainGround;
        Assert.Equal(1f, crate.LocalScale.X, 3);
        Assert.InRange(crate.Left, ground.leftLimit - 0.001f, float.MaxValue);
        Assert.InRange(crate.Right, float.MinValue, ground.rightLimit + 0.001f);
        Assert.InRange(crate.Bottom, ground.bottomLimit - 0.001f, float.MaxValue);
    }
}
