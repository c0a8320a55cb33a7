/*
 * Checks the interactive system's frame pass and a few of its scene-wide answers. Probes log each
 * frame call to the scene's journal, which gives the calling order and shows when a registry
 * change takes effect. The remaining tests cover the back key, the camera's side edges and the
 * default camera track.
 */
using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Registration runs a, b, c while the touch colliders are made c, b, a, so the two possible
    /// orders give opposite journals.
    /// </summary>
    [Fact]
    public void Objects_get_their_frame_call_in_the_order_of_their_touch_colliders_not_of_registration()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);

        // The main colliders are made a, b, c but the touch colliders c, b, a: only the latter order counts.
        SceneNode[] nodes = [world.Node("a", scene.Root).With<BoxCollider>(), world.Node("b", scene.Root).With<BoxCollider>(), world.Node("c", scene.Root).With<BoxCollider>()];
        // Adding the probe component is what makes the touch collider, hence the reversed nodes.
        ProbeObject[] objects = [.. nodes.Reverse().Select(static node => node.AddComponent<ProbeObject>())];
        foreach (ProbeObject probe in objects.Reverse())
        {
            probe.journal = scene.Journal;
            probe.journalUpdates = true;
            probe.SetISystem(scene.System);
        }

        world.Step();

        Assert.Equal(["c.update", "b.update", "a.update"], scene.Journal);
    }

    /// <summary>b's frame call changes the registry; this frame still calls the objects registered when it began.</summary>
    [Theory]
    [InlineData("unregister later", "a b c d", "a b d")]
    [InlineData("unregister earlier", "a b c d", "b c d")]
    [InlineData("register new", "a b c", "a b c d")]
    [InlineData("remove earlier behind the system's back", "a b c d", "b c d")]
    public void A_registry_change_during_the_frame_pass_is_seen_from_the_next_frame(string change, string thisFrame, string nextFrame)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        // Spreads the probes along x by letter: a at -3, b at -1, c at 1 and d at 3, in that order
        // of creation.
        ProbeObject[] probes = [.. "abcd".Select(name => scene.Probe(name.ToString(), new Vector3(-3f + (2f * (name - 'a')), 0f, 0f), Vector2.One))];
        foreach (ProbeObject probe in probes)
        {
            probe.journal = scene.Journal;
            probe.journalUpdates = true;
        }

        InteractiveSystem system = scene.System;
        // The last case edits the dictionary directly instead of calling UnRegisterIObject, and
        // the pass must cope with that too. In "unregister later", c is still called in the frame
        // that removes it and is gone from the next.
        Action changeOnce = change switch
        {
            "unregister later" => () => system.UnRegisterIObject(probes[2]),
            "unregister earlier" => () => system.UnRegisterIObject(probes[0]),
            "register new" => () => system.RegisterIObject(probes[3]),
            _ => () => system.iObjects.Remove(probes[0].GetTouchableInstanceID()),
        };
        // Probe has already registered d, so it is taken out first; otherwise registering it
        // during the frame would add nothing new.
        if (change == "register new")
        {
            system.UnRegisterIObject(probes[3]);
        }

        // Clears itself first, so the change happens in the first frame and the second one just
        // shows its result.
        probes[1].onUpdate = () =>
        {
            probes[1].onUpdate = null;
            changeOnce();
        };

        List<string> frames = [];
        for (int i = 0; i < 2; i++)
        {
            scene.Journal.Clear();
            world.Step();
            // Turns "a.update", "b.update" into "a b" to match the inline data.
            frames.Add(string.Join(' ', scene.Journal.Select(static line => line.Replace(".update", string.Empty, StringComparison.Ordinal))));
        }

        Assert.Equal([thisFrame, nextFrame], frames);
    }

    /// <summary>
    /// Objects are asked in order until one accepts, so third is never asked while second takes the
    /// key. If all decline, each is asked once and the system answers false.
    /// </summary>
    [Fact]
    public void The_back_key_stops_at_the_first_object_that_takes_it()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.Probe("first", new Vector3(-3f, 0f, 0f), Vector2.One);
        ProbeObject second = scene.Probe("second", Vector3.Zero, Vector2.One);
        ProbeObject third = scene.Probe("third", new Vector3(3f, 0f, 0f), Vector2.One);
        second.backs = true;
        third.backs = true;

        Assert.True(scene.System.OnBackButton());
        Assert.Equal(["first.back", "second.back"], scene.Journal);

        second.backs = false;
        third.backs = false;
        scene.Journal.Clear();
        Assert.False(scene.System.OnBackButton());
        Assert.Equal(["first.back", "second.back", "third.back"], scene.Journal);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(-0.999f, true)]
    [InlineData(0.999f, true)]
    [InlineData(1f, false)]
    public void A_point_on_the_cameras_left_or_right_edge_is_not_inside_it(float edges, bool inside)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        // Edges are given in half widths: with a camera 20 wide, -1 means x -10. The y of 40 is
        // the same in each case, so x alone decides.
        float x = edges * scene.System.cameraSize.X / 2f;

        Assert.Equal(inside, scene.System.IsInsideCamera(new Vector2(x, 40f)));
    }

    [Fact]
    public void A_scene_without_camera_tracks_gets_one_at_the_cameras_starting_height()
    {
        using World world = CoreWorld.Create();
        // The camera is moved in the setup callback, early enough for the system to read 1.25 as
        // its starting height.
        CoreScene scene = CoreScene.Create(world, static s => Expect.NotNull(s.Root.FindChild("Camera")).LocalPosition = new Vector3(0f, 1.25f, -50f));

        Assert.Equal([1.25f], scene.System.multilevelCameraTracks);
    }
}
