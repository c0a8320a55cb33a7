using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public class NodeLookupTests
{
    [Fact]
    public void Child_lookups_walk_depth_first_with_the_node_itself_first_and_skip_inactive_nodes_unless_asked()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root").With<Recorder>();
        SceneNode a = world.Node("a", root).With<Recorder>();
        world.Node("a1", a).With<Recorder>();
        SceneNode b = world.Node("b", root).With<Recorder>();
        SceneNode b1 = world.Node("b1", b).With<Recorder>();
        world.Node("c", root).With<Recorder>().With<Recorder>();
        b.SetActive(false);

        Assert.Equal(["root", "a", "a1", "c", "c"], root.GetComponentsInChildren<Recorder>().Select(r => r.Node.Name));
        Assert.Equal(["root", "a", "a1", "b", "b1", "c", "c"], root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Node.Name));
        Assert.Null(b.GetComponentInChildren<Recorder>());
        Assert.Same(b.GetComponent<Recorder>(), b.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(root.GetComponent<Recorder>(), b1.GetComponentInParent<Recorder>());
        Assert.Same(b1.GetComponent<Recorder>(), b1.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Equal(2, Expect.NotNull(root.FindChild("c")).GetComponents<Recorder>().Count);

        Assert.Same(b, root.FindChild("b"));
        Assert.Same(b1, root.FindChild("b/b1"));
        Assert.Null(root.FindChild("a1"));
        Assert.Null(root.FindChild("b/missing"));
    }

    [Fact]
    public void SendMessageUpwards_reaches_the_node_and_its_ancestors_and_Pause_reaches_live_components()
    {
        World world = TestWorld.Create();
        SceneNode root = world.Node("root").With<Receiver>();
        SceneNode mid = world.Node("mid", root).With<Receiver>();
        SceneNode leaf = world.Node("leaf", mid).With<Receiver>();
        world.Node("sibling", root).With<Receiver>();
        world.Node("off").Inactive().With<Receiver>();
        Expect.NotNull(mid.GetComponent<Receiver>()).Enabled = false;

        Expect.NotNull(leaf.GetComponent<Receiver>()).SendMessageUpwards("Ping");
        leaf.SendMessageUpwards("Ping", 3);
        Assert.Equal(["leaf.Ping", "root.Ping", "leaf.Ping(3)", "root.Ping(3)"], Recorder.Take(world));

        leaf.SendMessageUpwards("Unknown");
        Assert.True(world.Log.Contains("Unknown", LogLevel.Warning));

        world.SetApplicationPaused(true);
        Assert.Equal(["root.Pause(True)", "leaf.Pause(True)", "sibling.Pause(True)"], Recorder.Take(world));
    }
}
