/*
 * Checks when destruction takes effect and which callbacks still run, for nodes and for single
 * components. Recorder components log each callback as "node.Hook", and a test can plug in a Hook
 * to destroy something in the middle of a frame. Recorder.Take returns the log so far and empties
 * it, so tests call it once to drop the setup callbacks and again to compare the exact order.
 * Destroy only marks an object until the end of the frame, while DestroyImmediate finishes before
 * it returns.
 */
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroying_a_parent_is_deferred_to_the_end_of_the_frame_children_first_and_skips_updates_from_the_call_on()
    {
        World world = TestWorld.Create();
        SceneNode? root = null;
        // The lambda captures the variable, not its value, so root may be assigned later. The
        // killer must be created first, so that its update runs before those of the tree it
        // destroys.
        world.Node("killer").With<Recorder>(r => r.Hook = (self, hook) =>
        {
            // Frame 0 is the step that runs the Start callbacks; the kill waits for frame 1 so
            // that the compared log holds only that frame.
            if (hook == "Update" && self.World.Clock.FrameCount == 1)
            {
                EngineObject.Destroy(root);
            }
        });
        root = world.Node("root").With<Recorder>();
        SceneNode child = world.Node("child", root).With<Recorder>();
        world.Node("grandchild", child).With<Recorder>();
        Recorder grandchildRecorder = Expect.NotNull(child.Children[0].GetComponent<Recorder>());
        world.Step();
        Recorder.Take(world);

        world.Step();
        // None of the three doomed nodes gets an Update or LateUpdate, although their Disable and
        // Destroy come only after the killer's LateUpdate.
        Assert.Equal(
            ["killer.Update", "killer.LateUpdate", "grandchild.Disable", "grandchild.Destroy", "child.Disable", "child.Destroy", "root.Disable", "root.Destroy"],
            Recorder.Take(world));
        Assert.True(root.IsDestroyed && child.IsDestroyed && grandchildRecorder.IsDestroyed);
        Assert.True(world.FindNode("root") == null);
        Assert.DoesNotContain(root, world.Scenes.ActiveScene.RootNodes);

        world.Step();
        Assert.Equal(["killer.Update", "killer.LateUpdate"], Recorder.Take(world));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_itself_during_its_update_skips_its_late_update_and_ends_the_frame(bool destroyNode)
    {
        World world = TestWorld.Create();
        bool pendingButAlive = false;
        SceneNode node = world.Node("a").With<Recorder>(r => r.Hook = (self, hook) =>
        {
            if (hook == "Update")
            {
                EngineObject target = destroyNode ? self.Node : self;
                EngineObject.Destroy(target);
                // The second call on a pending object must change nothing, which the single
                // Disable and Destroy pair in the log confirms.
                EngineObject.Destroy(target);
                // Read inside the update, because this in-between state is over once the step
                // returns.
                pendingButAlive = target.IsDestroyPending && EngineObject.IsAlive(target);
            }
        });
        world.Node("b").With<Recorder>();
        Recorder.Take(world);

        world.Step();
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "b.LateUpdate", "a.Disable", "a.Destroy"], Recorder.Take(world));
        Assert.True(pendingButAlive);
        // Destroying the component leaves its node alive, whereas destroying the node takes the
        // component with it, so the next check holds in both cases.
        Assert.Equal(destroyNode, node.IsDestroyed);
        Assert.True(node.GetComponent<Recorder>() == null);

        world.Step();
        Assert.Equal(["b.Update", "b.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void A_destroyed_object_reads_as_none_only_after_the_end_of_the_frame()
    {
        World world = TestWorld.Create();
        SceneNode node = world.Node("a").With(out Recorder recorder);
        world.Step();

        Assert.True(recorder != null && node != null && recorder && EngineObject.IsAlive(recorder));
        Assert.False(recorder == null);

        EngineObject.Destroy(node);
        Assert.True(recorder != null && recorder && EngineObject.IsAlive(node));
        Assert.True(node.IsDestroyPending && !node.IsDestroyed);
        Recorder.Take(world);
        world.Step();
        Assert.Equal(["a.Disable", "a.Destroy"], Recorder.Take(world));

        Assert.True(recorder == null);
        Assert.True(node == null);
        Assert.False(recorder != null);
        Assert.False(recorder);
        Assert.False(EngineObject.IsAlive(node));
        // Pattern matching skips the overloaded operator and sees the real reference, which still
        // exists; "is null" therefore cannot tell whether an engine object has been destroyed.
        Assert.True(node is not null);
    }

    [Fact]
    public void An_object_awaiting_destruction_is_not_found_by_the_world_queries()
    {
        World world = TestWorld.Create();
        SceneNode node = world.Node("a").With(out Recorder recorder);
        node.Tag = "Player";
        SceneNode keeper = world.Node("b").With<Recorder>();

        EngineObject.Destroy(node);
        // Only the component is marked here, so node "b" must still be found by name while its
        // recorder is missing from the component searches.
        EngineObject.Destroy(keeper.GetComponent<Recorder>());

        Assert.True(world.FindNode("a") == null);
        Assert.True(world.FindWithTag("Player") == null);
        Assert.Empty(world.FindAll<Recorder>());
        Assert.True(world.FindFirst<Recorder>() == null);
        Assert.True(world.FindNode("b") == keeper);
        Assert.True(recorder);
    }

    /// <summary>
    /// The default frame is 1/60 second, so 0.5 seconds is 30 frames. The first 30 steps run frames
    /// 0 to 29 and leave the node alive and not even pending; frame 30 destroys it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.25f, 15)]
    [InlineData(1f, 60)]
    public void Destroy_with_a_delay_waits_that_much_frame_time(float delay, int lastLiveFrame)
    {
        World world = TestWorld.Create();
        SceneNode node = world.Node("a").With<Recorder>();
        long destroyedAt = -1;
        Expect.NotNull(node.GetComponent<Recorder>()).Hook = (self, hook) =>
        {
            if (hook == "Destroy")
            {
                destroyedAt = self.World.Clock.FrameCount;
            }
        };

        EngineObject.Destroy(node, delay);
        world.Step(lastLiveFrame);
        Assert.True(node && !node.IsDestroyPending);

        world.Step();
        Assert.True(node == null);
        Assert.Equal(lastLiveFrame, destroyedAt);
        // The frame that destroys the node still updates it first, so there is one update more
        // than the number of the last frame: 31 for frame 30.
        Assert.Equal(lastLiveFrame + 1, Recorder.Take(world).Count(e => e == "a.Update"));
    }

    [Fact]
    public void DestroyImmediate_runs_the_callbacks_at_once_children_first()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root").With<Recorder>();
        SceneNode child = world.Node("child", root).With<Recorder>();
        // Two recorders on one node show that destroying one component leaves its sibling of the
        // same type in place and working.
        SceneNode keeper = world.Node("keeper").With<Recorder>().With<Recorder>();
        world.Step();
        Recorder.Take(world);

        EngineObject.DestroyImmediate(root);
        Assert.Equal(["child.Disable", "child.Destroy", "root.Disable", "root.Destroy"], Recorder.Take(world));
        Assert.True(root == null && child == null);
        Assert.True(world.FindNode("child") == null);

        Recorder second = keeper.GetComponents<Recorder>()[1];
        EngineObject.DestroyImmediate(second);
        Assert.Equal(["keeper.Disable", "keeper.Destroy"], Recorder.Take(world));
        Assert.Single(keeper.Components);
        Assert.True(keeper.GetComponent<Recorder>() != null);
        // Destroying an object that is already gone is ignored; the log after the next step holds
        // no further Disable or Destroy.
        EngineObject.DestroyImmediate(second);

        world.Step();
        Assert.Equal(["keeper.Update", "keeper.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_one_in_the_same_frame_gets_no_further_callback_but_its_destroy()
    {
        World world = TestWorld.Create();
        Recorder? victim = null;
        world.Node("killer").With<Recorder>(r => r.Hook = (_, hook) =>
        {
            if (hook == "Update")
            {
                // The victim disappears while the frame's updates are being run, right before its
                // own turn. The node after it must still get its update, which a loop that simply
                // moved on by index after the removal would skip.
                EngineObject.DestroyImmediate(victim);
            }
        });
        victim = world.Node("victim").AddComponent<Recorder>();
        world.Node("deferred").With<Recorder>();
        Recorder.Take(world);

        world.Step();
        // Start runs for all three before the first Update, so the victim has started but is never
        // updated.
        Assert.Equal(
            ["killer.Start", "victim.Start", "deferred.Start", "killer.Update", "victim.Disable", "victim.Destroy", "deferred.Update", "killer.LateUpdate", "deferred.LateUpdate"],
            Recorder.Take(world));
    }
}
