/*
 * Checks what World.Instantiate produces: the copied tree, the order of its callbacks, its pose
 * and settings, and where its references point. Each test builds a small tree, copies it and
 * compares the copy with the original. Recorder logs callbacks under their node's name, and
 * Recorder.Take returns the log and empties it, so taking it before the copy drops the setup's
 * entries. Linker holds fields of several kinds, whose values show whether they were copied,
 * remapped or left at their defaults.
 */
using System.Numerics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public class InstantiateTests
{
    [Fact]
    public void Instantiate_builds_the_whole_subtree_then_runs_callbacks_parents_first()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root").With<Recorder>().With<TreeWitness>(w => w.Value = 1);
        SceneNode child = world.Node("child", root).With<Recorder>().With<TreeWitness>(w => w.Value = 2);
        world.Node("grandchild", child).With<Recorder>().With<TreeWitness>(w => w.Value = 3);
        world.Node("side", root).Inactive().With<Recorder>();
        // Runs the originals' Start now, so that the Start entries checked at the end belong to
        // the copies alone.
        world.Step();
        Recorder.Take(world);

        SceneNode copy = world.Instantiate(root);
        // Each "sees" entry lists the values in that node's subtree. The root sees 1,2,3 before
        // child.Create is logged, so the nodes and their field values are in place before the
        // first callback. The inactive "side" is copied but logs nothing.
        Assert.Equal(
            [
                "root(Clone).Create", "root(Clone).Enable", "root(Clone) sees 1,2,3",
                "child.Create", "child.Enable", "child sees 2,3",
                "grandchild.Create", "grandchild.Enable", "grandchild sees 3",
            ],
            Recorder.Take(world));
        Assert.Equal(["child", "side"], copy.Children.Select(c => c.Name));
        Assert.Equal("grandchild", copy.Children[0].Children[0].Name);
        Assert.Contains(copy, world.Scenes.ActiveScene.RootNodes);
        Assert.True(copy.InstanceId > root.InstanceId);

        world.Step();
        // Leaving out updates hides those of the originals, which are stepped in the same frame.
        Assert.Equal(["root(Clone).Start", "child.Start", "grandchild.Start"], Recorder.Take(world, updates: false));
    }

    [Fact]
    public void Instantiate_under_an_inactive_parent_waits_for_activation_and_a_component_original_gives_the_copys_component()
    {
        World world = TestWorld.Create();
        SceneNode holder = world.Node("holder").Inactive();
        world.Node("item").With(out Recorder original);
        Recorder.Take(world);

        // Passing a component copies its whole node and returns the matching component on the
        // copy. The holder is inactive, so not even Create runs until SetActive below.
        Recorder copy = world.Instantiate(original, holder);
        Assert.Empty(Recorder.Take(world));
        Assert.True(copy != original);
        Assert.True(copy.Node.Parent == holder);
        Assert.Equal("item(Clone)", copy.Node.Name);

        holder.SetActive(true);
        Assert.Equal(["item(Clone).Create", "item(Clone).Enable"], Recorder.Take(world));
    }

    [Fact]
    public void Instantiate_places_the_copy_at_the_originals_world_pose_or_under_the_parent_at_its_local_pose()
    {
        World world = TestWorld.Create();
        SceneNode holder = world.Node("holder");
        holder.LocalPosition = new Vector3(10, 0, 0);
        SceneNode original = world.Node("item", holder);
        original.LocalPosition = new Vector3(1, 2, 3);

        // Without a parent the copy keeps the world position: holder x 10 plus local x 1 gives 11.
        SceneNode atRoot = world.Instantiate(original);
        Assert.True(atRoot.Parent == null);
        Assert.Equal(new Vector3(11, 2, 3), atRoot.Position);

        SceneNode underParent = world.Instantiate(original, holder);
        Assert.Equal(new Vector3(1, 2, 3), underParent.LocalPosition);

        // The position argument is in world space, so under a holder at x 10 a world x of 5
        // becomes a local x of -5.
        SceneNode placed = world.Instantiate(original, holder, new Vector3(5, 5, 0));
        Assert.Equal(new Vector3(5, 5, 0), placed.Position);
        Assert.Equal(new Vector3(-5, 5, 0), placed.LocalPosition);
    }

    [Fact]
    public void Instantiate_copies_flags_tags_layers_transforms_and_enabled_state()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root");
        root.Tag = "Crate";
        root.Layer = 8;
        root.LocalScale = new Vector3(2, 2, 1);
        // The node's own active flag and the component's enabled flag are separate, and both are
        // switched off here so that each must be copied.
        SceneNode child = world.Node("child", root).Inactive().With<Recorder>(r => r.Enabled = false);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        SceneNode copy = world.Instantiate(root);
        SceneNode copiedChild = copy.Children[0];
        Assert.Equal(("Crate", 8, new Vector3(2, 2, 1)), (copy.Tag, copy.Layer, copy.LocalScale));
        Assert.False(copiedChild.ActiveSelf);
        Assert.Equal(child.LocalRotation, copiedChild.LocalRotation);
        Assert.False(Expect.NotNull(copiedChild.GetComponent<Recorder>()).Enabled);
    }

    [Fact]
    public void References_into_the_copied_subtree_are_remapped_and_others_kept()
    {
        World world = TestWorld.Create();
        SceneNode outside = world.Node("outside");
        SceneNode root = world.Node("root").With(out Linker rootLinker);
        SceneNode child = world.Node("child", root).With(out Linker childLinker);
        rootLinker.Target = child;
        rootLinker.Peer = childLinker;
        rootLinker.Outside = outside;
        // Mixes a node inside the subtree, one outside it, a null and the root itself. The copy
        // must hold the copied child, the same outside node, null and the copied root, in that
        // order.
        rootLinker.Nodes = [child, outside, null, root];
        rootLinker.Components = [childLinker, rootLinker];
        // Nests one Cargo in another, so remapping has to reach references inside plain objects:
        // the outer one points into the subtree and the inner one out of it.
        rootLinker.Record = new Cargo { Count = 4, Values = [1, 2], Reference = child, Inner = new Cargo { Reference = outside } };
        rootLinker.Slots = [new Slot { Node = child, Weight = 0.5f }, new Slot { Node = outside, Weight = 2f }];
        rootLinker.Plain = 42;
        rootLinker.Text = "label";
        // Closes a loop between the two linkers, so whichever is filled in first refers to one
        // that is not finished yet.
        childLinker.Peer = rootLinker;

        SceneNode copy = world.Instantiate(root);
        Linker copied = Expect.NotNull(copy.GetComponent<Linker>());
        SceneNode copiedChild = copy.Children[0];
        Linker copiedChildLinker = Expect.NotNull(copiedChild.GetComponent<Linker>());

        Assert.Same(copiedChild, copied.Target);
        Assert.Same(copiedChildLinker, copied.Peer);
        Assert.Same(copied, copiedChildLinker.Peer);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copiedChild, outside, null, copy], copied.Nodes);
        Assert.Equal([copiedChildLinker, copied], copied.Components);
        Assert.Equal((42, "label"), (copied.Plain, copied.Text));

        Assert.NotSame(rootLinker.Record, copied.Record);
        Assert.Equal(4, copied.Record.Count);
        Assert.Same(copiedChild, copied.Record.Reference);
        Assert.Same(outside, Expect.NotNull(copied.Record.Inner).Reference);
        Assert.Equal([copiedChild, outside], copied.Slots.Select(s => s.Node));
        Assert.Equal([0.5f, 2f], copied.Slots.Select(s => s.Weight));

        // Changes the copy's lists and then checks the original's, which would show the same edits
        // if a list were shared.
        copied.Record.Values.Add(3);
        copied.Nodes.Clear();
        Assert.Equal([1, 2], rootLinker.Record.Values);
        Assert.Equal(4, rootLinker.Nodes.Count);
    }

    [Fact]
    public void Only_serialized_fields_are_copied_the_others_start_at_their_defaults()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root").With(out Linker linker);
        linker.SetPrivateFields(hiddenValue: 99, keptValue: 5);
        linker.Skipped = 11;

        Linker copied = world.Instantiate(linker);
        // Hidden is private and unmarked, so 99 is not copied and the initializer's 7 stands. Kept
        // is private but marked Serialized, so 5 is carried over. Skipped is public but marked
        // NonSerialized, so it returns to 3 and not 11.
        Assert.Equal(7, copied.Hidden);
        Assert.Equal(5, copied.Kept);
        Assert.Equal(3, copied.Skipped);
    }
}
