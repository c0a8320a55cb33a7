/*
 * Checks when components get Create, Enable, Start, Update, LateUpdate and Disable as nodes and
 * components are added, switched and stepped. Create, Enable and Disable run inside the call that
 * causes them, while Start waits for World.Step, which runs pending starts, then updates, then
 * late updates, in instance id order. Recorder logs each callback as "node.Callback", and
 * Recorder.Take empties the log, so an assertion covers only what happened since the previous
 * Take.
 */
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void AddComponent_on_active_node_creates_at_once_and_starts_before_the_first_update_of_the_next_frame()
    {
        World world = TestWorld.Create();
        world.Node("a").With<Recorder>();
        Assert.Equal(["a.Create", "a.Enable"], Recorder.Take(world));

        world.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Recorder.Take(world));

        world.Step();
        Assert.Equal(["a.Update", "a.LateUpdate"], Recorder.Take(world));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AddComponent_on_inactive_node_waits_for_activation(bool inactiveAncestor)
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root");
        // When inactiveAncestor is true, the root is switched and "a" below it gets the component;
        // otherwise "a" plays both parts. Either way a single node "a" is created.
        SceneNode switched = inactiveAncestor ? root : world.Node("a", root);
        SceneNode node = inactiveAncestor ? world.Node("a", root) : switched;
        switched.SetActive(false);
        node.With<Recorder>();

        world.Step(2);
        Assert.Empty(Recorder.Take(world));

        switched.SetActive(true);
        Assert.Equal(["a.Create", "a.Enable"], Recorder.Take(world));
        world.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_the_subtree_and_reactivating_enables_it_without_repeating_create_or_start()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root").With<Recorder>();
        SceneNode mid = world.Node("mid", root).With<Recorder>();
        world.Node("leaf", mid).With<Recorder>();
        world.Node("other").With<Recorder>();
        world.Step();
        Recorder.Take(world);

        root.SetActive(false);
        // Disabling goes from parents to children, the same order as enabling.
        Assert.Equal(["root.Disable", "mid.Disable", "leaf.Disable"], Recorder.Take(world));
        Assert.False(mid.ActiveInHierarchy);
        // Switching an ancestor leaves the node's own flag alone, which is how reactivating the
        // root can bring the subtree back.
        Assert.True(mid.ActiveSelf);

        world.Step();
        Assert.Equal(["other.Update", "other.LateUpdate"], Recorder.Take(world));

        root.SetActive(true);
        Assert.Equal(["root.Enable", "mid.Enable", "leaf.Enable"], Recorder.Take(world));
        world.Step();
        Assert.Equal(
            ["root.Update", "mid.Update", "leaf.Update", "other.Update", "root.LateUpdate", "mid.LateUpdate", "leaf.LateUpdate", "other.LateUpdate"],
            Recorder.Take(world));
    }

    [Fact]
    public void A_node_deactivated_before_its_first_frame_starts_once_after_reactivation()
    {
        World world = TestWorld.Create();
        SceneNode node = world.Node("a").With<Recorder>();
        node.SetActive(false);
        world.Step();
        // The step finds the node inactive, so Start is held back and not run on a disabled
        // component.
        Assert.Equal(["a.Create", "a.Enable", "a.Disable"], Recorder.Take(world));

        node.SetActive(true);
        world.Step(2);
        Assert.Equal(["a.Enable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void Toggling_enabled_calls_disable_and_enable_once_each_and_stops_updates()
    {
        World world = TestWorld.Create();
        world.Node("a").With(out Recorder recorder);
        world.Step();
        Recorder.Take(world);

        recorder.Enabled = false;
        // Setting the value it already has must do nothing, so one Disable is expected for the two
        // assignments. The same goes for the pair that enables it again.
        recorder.Enabled = false;
        Assert.False(recorder.IsActiveAndEnabled);
        world.Step();
        Assert.Equal(["a.Disable"], Recorder.Take(world));

        recorder.Enabled = true;
        recorder.Enabled = true;
        world.Step();
        Assert.Equal(["a.Enable", "a.Update", "a.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void A_component_disabled_before_activation_is_created_but_not_enabled_or_started_until_enabled()
    {
        World world = TestWorld.Create();
        SceneNode node = world.Node("a").Inactive().With(out Recorder recorder);
        recorder.Enabled = false;

        node.SetActive(true);
        world.Step();
        // Create needs only an active node, while Enable and Start also need the component to be
        // enabled.
        Assert.Equal(["a.Create"], Recorder.Take(world));

        recorder.Enabled = true;
        Assert.Equal(["a.Enable"], Recorder.Take(world));
        world.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void A_component_added_during_an_update_is_created_at_once_and_starts_and_updates_from_the_next_frame()
    {
        World world = TestWorld.Create();
        SceneNode target = world.Node("b");
        world.Node("a").With<Recorder>(r => r.Hook = (self, hook) =>
        {
            // FrameCount is still 0 during the first step, so the hook adds one component and not
            // another on every later update.
            if (hook == "Update" && self.World.Clock.FrameCount == 0)
            {
                target.AddComponent<Recorder>();
            }
        });
        Recorder.Take(world);

        world.Step();
        // The new component's Create and Enable fall in the middle of a's frame, and it gets no
        // LateUpdate in that frame because it has not started.
        Assert.Equal(["a.Start", "a.Update", "b.Create", "b.Enable", "a.LateUpdate"], Recorder.Take(world));
        world.Step();
        // b.Start comes ahead of a.Update because starts are run before the frame's updates begin.
        Assert.Equal(["b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void Starts_and_updates_run_in_instance_id_order_not_tree_order()
    {
        World world = TestWorld.Create();
        SceneNode first = world.Node("first");
        world.Node("second").With<Recorder>();
        world.Node("child", first).With<Recorder>();
        // The "first" node is the oldest, but its component is added last and so has the highest
        // component id. It therefore runs last, which shows that the order follows components and
        // not nodes.
        first.AddComponent<Recorder>();
        Recorder.Take(world);

        world.Step();
        Assert.Equal(
            ["second.Start", "child.Start", "first.Start", "second.Update", "child.Update", "first.Update", "second.LateUpdate", "child.LateUpdate", "first.LateUpdate"],
            Recorder.Take(world));
    }

    [Fact]
    public void Starts_queued_out_of_creation_order_still_run_in_instance_id_order()
    {
        World world = TestWorld.Create();
        SceneNode late = world.Node("late");
        late.SetActive(false);
        late.AddComponent<Recorder>();
        world.Node("early").With<Recorder>();
        // The late component was made before the early one but is enabled after it, so its Start
        // is queued second. Running it first shows that the order comes from the id and not from
        // the queue.
        late.SetActive(true);
        Recorder.Take(world);

        world.Step();
        Assert.Equal(["late.Start", "early.Start", "late.Update", "early.Update", "late.LateUpdate", "early.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_others_still_run()
    {
        World world = TestWorld.Create();
        world.ExpectErrors("update failed");
        world.Node("a").With<Recorder>(r => r.Hook = (_, hook) =>
        {
            if (hook == "Update")
            {
                throw new InvalidOperationException("update failed");
            }
        });
        world.Node("b").With<Recorder>();
        Recorder.Take(world);

        world.Step();
        // The throw in a.Update neither stops b.Update nor drops a from the rest of the frame, so
        // a.LateUpdate still runs.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Recorder.Take(world));
        Assert.True(world.Log.Contains("update failed", LogLevel.Error));
    }
}
