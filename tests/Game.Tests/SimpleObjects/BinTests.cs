/*
 * Checks what the scene's bin does with objects dumped into it, which depends on the object. A
 * respawnable one is parked 100 units lower and returns after five seconds, a non-respawnable one
 * is destroyed, and certain kinds of wear are hidden and kept under the bin. Each test builds a
 * scene from the shared PropsData, loads it, calls Dump directly and then steps the world to the
 * moment of interest. Objects exist only once PropsScene.Create has run its callback, hence the
 * null! starting values.
 */
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.SimpleObjects;

public sealed class BinTests : IDisposable
{
    /// <summary>
    /// Five seconds at 60 frames per second.
    /// </summary>
    private const int FramesIn5Seconds = 300;

    private readonly PropsData data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_respawnable_object_thrown_away_is_parked_100_units_down_and_after_5_seconds_settles_where_it_started()
    {
        using World world = data.CreateWorld();
        IOSimple ball = null!;
        IEGroundSurface shelf = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            shelf = s.Add<IEGroundSurface>("Shelf", new Vector3(2f, -1f, 10f), new Vector2(4f, 1f));
            ball = s.Add<IOSimple>("Ball", new Vector3(2f, -0.2f, 0f), Vector2.One);
        });
        scene.Load();
        // Gives the ball time to settle, so the position read next is its resting place on the
        // shelf.
        world.Step(20);
        Vector3 onShelf = ball.Position;
        Assert.Same(shelf, ball.parent);
        // Takes the ball off the shelf and moves it elsewhere, so its return shows that it goes
        // back to where it started and not to where it was thrown away.
        ball.SetParent(null, null);
        ball.Position = new Vector3(-4f, 2f, 3f);

        Expect.NotNull(scene.System.Trash).Dump(ball);

        // Only Y changes: 2 - 100 = -98.
        Assert.Equal(new Vector3(-4f, -98f, 3f), ball.Position);
        Assert.Null(ball.parent);
        Assert.Empty(scene.System.Trash.list);
        Assert.True(ball.Node.ActiveInHierarchy);
        // One frame short of five seconds the ball must still be parked. The next step adds the
        // missing frame, plus 20 more for settling on the shelf.
        world.Step(FramesIn5Seconds - 1);
        Assert.Equal(new Vector3(-4f, -98f, 3f), ball.Position);
        world.Step(1 + 20);
        Assert.Same(shelf, ball.parent);
        Assert.Equal(onShelf, ball.Position);
    }

    [Fact]
    public void An_object_on_a_holder_leaves_it_while_parked()
    {
        using World world = data.CreateWorld();
        IOSimple ball = null!;
        IEGroundSurface shelf = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            shelf = s.Add<IEGroundSurface>("Shelf", new Vector3(2f, -1f, 10f), new Vector2(4f, 1f));
            ball = s.Add<IOSimple>("Ball", new Vector3(2f, -0.2f, 0f), Vector2.One);
        });
        scene.Load();
        world.Step(20);

        Expect.NotNull(scene.System.Trash).Dump(ball);
        // Well short of 300 frames, so the ball is still parked when checked.
        world.Step(30);

        Assert.Null(ball.parent);
        Assert.Same(scene.Root, ball.Node.Parent);
        // The ball was created at Y -0.2 but rested on the shelf at 0, so parking it puts it at
        // -100.
        Assert.Equal(-100f, ball.Position.Y, 4);
    }

    [Fact]
    public void An_object_that_does_not_come_back_is_destroyed_and_not_kept_by_the_bin()
    {
        using World world = data.CreateWorld();
        IOSimple ball = null!;
        PropsScene scene = PropsScene.Create(world, s => ball = s.Add<IOSimple>("Ball", new Vector3(2f, 0f, 0f), Vector2.One, b => b.respawnable = false));
        scene.Load();

        Expect.NotNull(scene.System.Trash).Dump(ball);
        world.Step();

        // A destroyed object converts to false, although the variable still holds the reference.
        Assert.False(ball);
        Assert.Empty(scene.System.Trash.list);
    }

    [Theory]
    [InlineData(ID.HEAD_WEAR, true)]
    [InlineData(ID.EYE_WEAR, true)]
    [InlineData(ID.BODY_WEAR, true)]
    [InlineData(ID.BABY_BODY_WEAR, false)]
    [InlineData(ID.HAIR_WEAR, false)]
    public void Head_eye_and_body_wear_are_left_to_the_bin_to_hide(int kind, bool hiddenByTheBin)
    {
        using World world = data.CreateWorld();
        Keepsake wear = null!;
        PropsScene scene = PropsScene.Create(world, s => wear = s.Add<Keepsake>("Wear", new Vector3(2f, 0f, 0f), Vector2.One, k => k.kind = kind));
        scene.Load();
        Vector3 before = wear.Position;

        Expect.NotNull(scene.System.Trash).Dump(wear);
        // Runs past the five-second return, so wear that the bin does not keep is already back in
        // place, active and under the scene root.
        world.Step(FramesIn5Seconds + 30);

        Assert.Equal(hiddenByTheBin, scene.System.Trash.list.Contains(wear));
        Assert.Equal(!hiddenByTheBin, wear.Node.ActiveInHierarchy);
        Assert.Equal(hiddenByTheBin ? scene.System.Trash.Node : scene.Root, wear.Node.Parent);
        // The position matches in both cases: hidden wear ends where it was, and other wear has
        // returned there.
        Assert.Equal(before.X, wear.Position.X, 4);
        Assert.Equal(before.Y, wear.Position.Y, 4);
    }
}
