using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class PlacementTests
{
    [Fact]
    public void A_bouncing_move_sounds_its_landing_once_past_the_first_contact_and_finishes_at_the_first_full_step()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.PrimeSounds();
        ProbeObject cup = scene.Probe("cup", new Vector3(1f, 3f, 0f), Vector2.One);
        LerpFunction bounce = LerpFunction.GetGroundHitFunction();
        var finished = new List<IObject>();
        bounce.OnFinish = finished.Add;
        var target = new Vector3(-1f, 0.5f, 2f);

        FrameAction.RunInNextFrame(world, () => cup.MoveTo(target, bounce, isLocal: false));
        Assert.Equal(2f, cup.Node.Position.Z);

        int soundStep = -1;
        int finishStep = -1;
        for (int step = 1; step <= 40 && finishStep < 0; step++)
        {
            world.Step();
            if (soundStep < 0 && scene.StartedClips().Contains("groundHit"))
            {
                soundStep = step;
            }

            if (finished.Count > 0)
            {
                finishStep = step;
            }
        }

        // Alphas run 0, 0.03, ...: 0.39 is the first past 0.36363637 and 1.02 the first at or past 1.
        Assert.Equal(13, soundStep);
        Assert.Equal(34, finishStep);
        Assert.Equal([cup], finished, ReferenceEqualityComparer.Instance);
        Assert.Single(scene.StartedClips(), static c => c == "groundHit");
        Assert.Null(cup.moveCoroutine);
        AssertClose(target, cup.Node.Position);
    }

    [Fact]
    public void A_drop_from_far_above_falls_for_26_frames_with_one_bounce_of_one_unit_and_one_landing_sound()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.PrimeSounds();
        ProbeObject cup = scene.Probe("cup", new Vector3(0.5f, 1f, -45f), Vector2.One);

        FrameAction.RunInNextFrame(world, () => cup.DropTo(-2f, 3f));
        Routine fall = Expect.NotNull(cup.moveCoroutine);
        var heights = new List<float> { cup.Node.Position.Y };
        int soundStep = -1;
        for (int step = 1; step <= 25; step++)
        {
            Assert.False(fall.IsDone);
            world.Step();
            heights.Add(cup.Node.Position.Y);
            if (soundStep < 0 && scene.StartedClips().Contains("groundHit"))
            {
                soundStep = step;
            }
        }

        Assert.True(fall.IsDone);
        const float rest = -1.5f;
        // Values run 0, 0.04, ...: the object meets its place at 0.5, so 0.52 is the first frame of the rebound.
        Assert.Equal(13, soundStep);
        for (int step = 1; step <= soundStep; step++)
        {
            Assert.True(heights[step] < heights[step - 1], $"still falling at step {step}");
        }

        Assert.InRange(heights.Skip(soundStep).Max() - rest, 0.99f, 1f);
        Assert.All(heights, static h => Assert.True(h >= rest - 1e-5f, $"{h} went below the resting height"));
        Assert.Single(scene.StartedClips(), static c => c == "groundHit");
        AssertClose(new Vector3(0.5f, rest, 3f), cup.Node.Position);
    }

    [Fact]
    public void A_drop_from_less_than_two_units_above_slides_there_without_a_sound()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.PrimeSounds();
        ProbeObject cup = scene.Probe("cup", new Vector3(0.5f, 0f, -45f), Vector2.One);

        FrameAction.RunInNextFrame(world, () => cup.DropTo(-2f, 3f));
        world.Step(15);

        Assert.Null(cup.moveCoroutine);
        Assert.DoesNotContain("groundHit", scene.StartedClips());
        AssertClose(new Vector3(0.5f, -1.5f, 3f), cup.Node.Position);
    }

    [Fact]
    public void A_static_object_takes_the_pointer_but_neither_moves_nor_lifts_nor_settles()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.PrimeSounds();
        ProbeObject lamp = scene.Probe("lamp", new Vector3(0.2f, 0.1f, 4f), Vector2.One);
        lamp.isStatic = true;

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0.2f, 0.1f));
        Vector2 pressOffset = lamp.offset;
        finger.MoveToWorld(new Vector2(1.5f, 1f), 10).Hold(20);
        Assert.Same(lamp, Expect.NotNull(scene.System.iInputSystem).GetPointerEventListener(0));
        Assert.True(lamp.IsSelected);
        finger.Release();

        Assert.Equal(new Vector3(0.2f, 0.1f, 4f), lamp.Node.Position);
        Assert.Equal(pressOffset, lamp.offset);
        Assert.Equal(["lamp.up"], scene.Journal);
        Assert.DoesNotContain("pick up", scene.StartedClips());
        Assert.False(lamp.IsSelected);
    }

    [Fact]
    public void Picking_an_object_off_a_holder_takes_it_off_before_it_comes_to_the_drag_depth()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeEntity shelf = scene.Receiver("shelf", ID.GROUNDSURFACE, new Vector3(0f, -1f, 2f), new Vector2(4f, 0.5f));
        ProbeObject cup = scene.Probe("cup", new Vector3(0f, 0f, 1.5f), Vector2.One);
        cup.SetParent(shelf, null);
        scene.Journal.Clear();

        world.Touch(0).AtWorld(Vector2.Zero);

        Assert.Equal(["shelf.removed cup"], scene.Journal);
        Assert.Same(scene.Root, cup.Node.Parent);
        Assert.Null(cup.Parent);
        Assert.Equal(InteractiveSystem.DRAG_Z_ORDER, cup.Node.Position.Z);
    }

    [Fact]
    public void A_held_object_rises_one_and_a_half_units_above_the_finger_over_about_ten_frames_after_a_fifth_of_a_second()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One);

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero);
        var lift = new List<float> { cup.offset.Y };
        for (int frame = 1; frame <= 30; frame++)
        {
            finger.Hold();
            lift.Add(cup.offset.Y);
        }

        int firstRise = lift.FindIndex(static y => y > 0f);
        int full = lift.IndexOf(1.5f);
        Assert.InRange(firstRise, 12, 14);
        Assert.InRange(full - firstRise, 9, 10);
        Assert.All(lift.Skip(full), static y => Assert.Equal(1.5f, y));
        Assert.Equal(-45f, cup.Node.Position.Z);
    }

    [Fact]
    public void An_object_let_go_within_a_fifth_of_a_second_is_not_lifted()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One);

        world.Touch(0).AtWorld(Vector2.Zero).Hold(5).Release();
        world.Step(30);

        Assert.Equal(0f, cup.offset.Y);
    }

    [Fact]
    public void The_follow_step_closes_on_the_finger_with_gain_ten_measured_from_the_previous_frames_position()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject cup = scene.Probe("cup", Vector3.Zero, Vector2.One);
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(Vector2.Zero);

        finger.MoveToWorld(new Vector2(1f, 0f));
        Assert.Equal(1f / 6f, cup.Node.Position.X, 5);
        finger.Hold();
        Assert.Equal(2f / 6f, cup.Node.Position.X, 5);
        finger.Hold();

        // 1/3 + (1 - 1/6) × 10/60: the error is taken from where the object stood a frame earlier.
        Assert.Equal((2f / 6f) + (5f / 36f), cup.Node.Position.X, 5);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
    }
}
