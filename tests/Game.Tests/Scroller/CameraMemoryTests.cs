/*
 * Checks that a scene reopens with the camera where it was left, and at the left limit when
 * nothing is remembered. One test goes through whole visits with load, unload and destroy; the
 * other calls the scroller's save and initialize methods directly. The memory lasts from visit to
 * visit within one world but does not reach a new world.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

public sealed class CameraMemoryTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_visit_starts_at_the_left_limit_and_a_second_where_the_camera_was_left(bool authoredScroller)
    {
        using World world = GameTestWorld.Create();
        ScrollerScene first = Visit(world, authoredScroller);
        Assert.Equal(-ScrollerScene.Reach, first.CameraX, 1e-4f);

        first.Scroller.ChangeCameraPosition(new Vector3(7f, 0f, 0f));
        world.Step(2);
        Assert.Equal(7f, first.CameraX);
        // Unloading stores the camera position, so it has to come before the scene root is
        // destroyed.
        first.System.OnSceneUnload();
        world.Destroy(first.Root);
        world.Step();

        ScrollerScene second = Visit(world, authoredScroller);
        Assert.Equal(7f, second.CameraX);
        // Extra frames show that the restored position holds and that the camera does not drift to
        // another target.
        world.Step(10);
        Assert.Equal(7f, second.CameraX);

        using World nextRun = GameTestWorld.Create();
        Assert.Equal(-ScrollerScene.Reach, Visit(nextRun, authoredScroller).CameraX, 1e-4f);
    }

    /// <summary>
    /// The saved and loaded ids must match for the saved x of 4 to return. Two missing ids also
    /// match, while an id on only one side does not.
    /// </summary>
    [Theory]
    [InlineData("beach", "beach", 4f)]
    [InlineData("beach", "forest", -ScrollerScene.Reach)]
    [InlineData(null, "beach", -ScrollerScene.Reach)]
    [InlineData("beach", null, -ScrollerScene.Reach)]
    [InlineData(null, null, 4f)]
    public void The_remembered_x_belongs_to_the_scene_name_and_its_scene_id(string? savedId, string? loadedId, float expected)
    {
        using World world = GameTestWorld.Create();
        IOScrollingObject scroller = ScrollerScene.Build(world).Scroller;
        scroller.camPosition.X = 4f;
        scroller.SaveCameraPosition(Config(savedId));

        // Clearing the position first ensures that a result of 4 comes from the memory and not
        // from the value left in the field.
        scroller.camPosition.X = 0f;
        scroller.InitializeCameraPosition(Config(loadedId));

        Assert.Equal(expected, scroller.camPosition.X, 1e-4f);
        Assert.Equal(expected, scroller.targetPosition.X, 1e-4f);
    }

    private static ScrollerScene Visit(World world, bool authoredScroller)
    {
        ScrollerScene scene = ScrollerScene.Build(world, content: authoredScroller ? AddAuthoredScroller : null);
        scene.Load(new JsonObject());
        return scene;
    }

    private static void AddAuthoredScroller(SceneNode systemNode, InteractiveSystem system)
    {
        SceneNode node = systemNode.Child("ScrollingObject");
        node.LocalPosition = new Vector3(0f, 0f, 100f);
        system.scrollingListner = node.AddComponent<IOScrollingObject>();
    }

    /// <summary>
    /// A null id gives an object without the sceneId key, not a key holding null.
    /// </summary>
    private static JsonObject Config(string? sceneId) => sceneId is null ? [] : new JsonObject { ["sceneId"] = sceneId };
}
