using System.Collections;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Tests.Core;

namespace PlayIsles.Engine.Tests.Scenes;

public class SceneTests
{
    [Fact]
    public void An_async_single_load_is_built_at_the_end_of_the_call_frame_and_live_one_frame_later()
    {
        World world = TestWorld.Create();
        world.Node("old").With<Recorder>();
        long builtInFrame = -1;
        world.Scenes.AddToBuild("Menu", (scene, w) =>
        {
            builtInFrame = w.Clock.FrameCount;
            scene.CreateRoot("menu", w).With<Recorder>();
        });
        world.Step();
        Recorder.Take(world);

        Assert.True(world.Scenes.IsInBuild("Menu"));
        SceneOperation operation = world.Scenes.LoadAsync("Menu");
        Assert.Equal(0f, operation.Progress);
        world.Step();
        Assert.Equal(1, builtInFrame);
        Assert.False(operation.IsDone);
        Assert.Equal(0.9f, operation.Progress);
        Assert.Equal(["old.Update", "old.LateUpdate"], Recorder.Take(world));
        Assert.True(world.FindNode("menu") == null);
        Assert.True(world.Scenes.GetByName("Menu") == null);

        world.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1f, operation.Progress);
        Assert.Null(operation.Error);
        Assert.Equal(["old.Update", "old.LateUpdate", "old.Disable", "old.Destroy", "menu.Create", "menu.Enable"], Recorder.Take(world));
        Scene menu = world.Scenes.ActiveScene;
        Assert.Equal(("Menu", 0), (menu.Name, menu.BuildIndex));
        Assert.Same(menu, operation.Scene);
        Assert.Equal([menu], world.Scenes.Loaded);
        Assert.Equal(["menu"], menu.RootNodes.Select(n => n.Name));

        world.Step();
        Assert.Equal(["menu.Start", "menu.Update", "menu.LateUpdate"], Recorder.Take(world));
    }

    [Fact]
    public void An_additive_load_keeps_the_active_scene_and_appends_to_the_load_order()
    {
        World world = TestWorld.Create();
        Scene first = world.Scenes.ActiveScene;
        world.Node("old").With<Recorder>();
        world.Scenes.AddToBuild("Extra", (scene, w) => scene.CreateRoot("extra", w).With<Recorder>());
        world.Step();
        Recorder.Take(world);

        SceneOperation operation = world.Scenes.LoadAsync(0, LoadMode.Additive);
        world.Step(2);
        Assert.True(operation.IsDone);
        Assert.Equal(["extra.Create", "extra.Enable"], Recorder.Take(world, updates: false));
        Assert.Same(first, world.Scenes.ActiveScene);
        Assert.Equal(["Untitled", "Extra"], world.Scenes.Loaded.Select(s => s.Name));
        Assert.True(world.Node("added").Scene == first);
    }

    [Fact]
    public void Unload_destroys_the_scenes_nodes_at_the_end_of_the_call_frame_and_the_first_loaded_scene_becomes_active()
    {
        World world = TestWorld.Create();
        world.ExpectErrors("is not loaded and cannot be made active");
        Scene first = world.Scenes.ActiveScene;
        Scene second = world.Scenes.CreateScene("Second");
        Assert.True(world.Scenes.SetActive(second));
        SceneNode node = world.Node("inSecond").With<Recorder>();
        Assert.Same(second, node.Scene);
        world.Step();
        Recorder.Take(world);

        SceneOperation operation = world.Scenes.UnloadAsync(second);
        Assert.False(operation.IsDone);
        world.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(["inSecond.Update", "inSecond.LateUpdate", "inSecond.Disable", "inSecond.Destroy"], Recorder.Take(world));
        Assert.True(node == null);
        Assert.False(second.IsLoaded);
        Assert.Same(first, world.Scenes.ActiveScene);
        Assert.Equal([first], world.Scenes.Loaded);
        Assert.False(world.Scenes.SetActive(second));
    }

    [Theory]
    [InlineData("Nowhere", "Nowhere")]
    [InlineData("#7", "#7")]
    [InlineData("Broken", "failed to build")]
    public void A_scene_that_cannot_load_completes_with_an_error_that_an_awaiting_routine_sees(string name, string expectedError)
    {
        World world = TestWorld.Create();
        world.ExpectErrors();
        world.Node("a").With(out Recorder runner);
        world.Scenes.AddToBuild("Broken", (scene, w) =>
        {
            scene.CreateRoot("half built", w);
            throw new InvalidOperationException("no content");
        });
        Assert.Equal(name == "Broken", world.Scenes.CanLoad(name));
        SceneOperation operation = name == "#7" ? world.Scenes.LoadAsync(7) : world.Scenes.LoadAsync(name);
        string? seen = null;
        runner.StartRoutine(Await());

        world.Step(2);
        Assert.True(operation.IsDone);
        Assert.Contains(expectedError, operation.Error, StringComparison.Ordinal);
        Assert.Equal(operation.Error, seen);
        Assert.True(world.Log.Contains(name, LogLevel.Error));
        Assert.Equal("Untitled", world.Scenes.ActiveScene.Name);
        Assert.True(world.FindNode("a") != null);
        Assert.True(world.FindNode("half built") == null);

        IEnumerator Await()
        {
            yield return operation;
            seen = operation.Error;
        }
    }

    [Fact]
    public void A_node_kept_across_scenes_survives_a_single_load()
    {
        World world = TestWorld.Create();
        SceneNode kept = world.Node("kept").With<Recorder>();
        world.Node("child", kept);
        world.Node("dropped").With<Recorder>();
        world.KeepAcrossScenes(kept);
        world.Scenes.AddToBuild("Next", (scene, w) => scene.CreateRoot("next", w));
        world.Step();
        Recorder.Take(world);

        world.Scenes.LoadAsync("Next");
        world.Step(2);
        Assert.Equal(["dropped.Disable", "dropped.Destroy"], Recorder.Take(world, updates: false));
        Assert.True(kept && kept.ActiveInHierarchy);
        Assert.Same(world.Scenes.Persistent, kept.Scene);
        Assert.Same(world.Scenes.Persistent, kept.Children[0].Scene);
        Assert.True(world.FindNode("child") == kept.Children[0]);
    }

    [Fact]
    public void Finds_look_in_the_persistent_scene_first_then_scenes_in_load_order_each_in_tree_pre_order()
    {
        World world = TestWorld.Create();
        Scene first = world.Scenes.ActiveScene;
        SceneNode a = world.Node("same").With<Recorder>();
        SceneNode aChild = world.Node("aChild", a).With<Recorder>();
        SceneNode b = world.Node("b").With<Recorder>();
        Scene second = world.Scenes.CreateScene("Second");
        SceneNode c = second.CreateRoot("same", world).With<Recorder>();
        SceneNode kept = world.Node("kept").With<Recorder>();
        world.KeepAcrossScenes(kept);
        SceneNode hidden = world.Node("hidden").Inactive().With<Recorder>();
        hidden.Tag = "Marked";
        c.Tag = "Marked";
        b.Tag = "Marked";

        Assert.Equal([kept, a, aChild, b, c], world.FindAll<Recorder>().Select(r => r.Node));
        Assert.True(world.FindFirst<Recorder>() == kept.GetComponent<Recorder>());
        Assert.True(world.FindNode("same") == a);
        Assert.True(world.FindWithTag("Marked") == b);
        Assert.Equal([b, c], world.FindAllWithTag("Marked"));
        Assert.True(world.FindNode("hidden") == null);
        Assert.True(world.FindFirst<Recorder>(includeInactive: true) == kept.GetComponent<Recorder>());
        Assert.Equal([kept, a, aChild, b, hidden, c], world.FindAll<Recorder>(includeInactive: true).Select(r => r.Node));

        EngineObject.DestroyImmediate(a);
        Assert.True(world.FindNode("same") == c);
        Assert.Same(first, world.Scenes.ActiveScene);
    }

    [Fact]
    public void A_synchronous_load_is_live_before_it_returns()
    {
        World world = TestWorld.Create();
        world.ExpectErrors("Missing");
        world.Scenes.AddToBuild("Now", (scene, w) => scene.CreateRoot("now", w).With<Recorder>());

        Scene? scene = world.Scenes.Load("Now");
        Assert.Equal(["now.Create", "now.Enable"], Recorder.Take(world));
        Assert.Same(scene, world.Scenes.ActiveScene);
        Assert.True(world.Scenes.Load("Missing") is null);
        Assert.True(world.Log.Contains("Missing", LogLevel.Error));
    }
}
