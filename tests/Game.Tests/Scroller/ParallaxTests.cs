/*
 * Checks that layers tagged for parallax move with the camera in proportion to their depth, and
 * that destroyed layers leave the scroller's list. AddLayer creates the tagged nodes while the
 * scene is built, and the tests then move the camera or destroy a node and step the world.
 */
using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

public sealed class ParallaxTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void A_parallax_object_follows_the_camera_by_its_depth(float z)
    {
        using World world = GameTestWorld.Create();
        SceneNode? layer = null;
        ScrollerScene scene = ScrollerScene.Build(world, content: (systemNode, _) => layer = AddLayer(systemNode, "Hills", new Vector3(3f, 1f, z)));
        // The starting position is read after two frames, so only movement caused by the camera
        // change is measured.
        world.Step(2);
        float startX = Expect.NotNull(layer).Position.X;
        float startScreenX = scene.Camera.WorldToViewport(new Vector2(startX, 1f)).X;

        scene.Scroller.ChangeCameraPosition(new Vector3(8f, 0f, 0f));
        world.Step(3);

        Assert.Equal(8f, scene.CameraX);
        // The layer moves z hundredths of the camera's distance: for a camera shift of 8, depth 0
        // gives 0, depth 50 gives 4 and depth 100 gives 8.
        Assert.Equal(8f * z / 100f, layer.Position.X - startX, 1e-4f);
        Assert.Equal(new Vector2(1f, z), new Vector2(layer.Position.Y, layer.Position.Z));
        if (z == 0f)
        {
            Assert.Equal(3f, layer.Position.X);
        }

        if (z == 100f)
        {
            // At depth 100 the layer moves as far as the camera, so its place on the screen stays
            // the same.
            Assert.Equal(startScreenX, scene.Camera.WorldToViewport(new Vector2(layer.Position.X, 1f)).X, 1e-5f);
        }
    }

    [Fact]
    public void A_destroyed_parallax_object_is_dropped()
    {
        using World world = GameTestWorld.Create();
        SceneNode? doomed = null;
        ScrollerScene scene = ScrollerScene.Build(world, content: (systemNode, _) =>
        {
            AddLayer(systemNode, "Clouds", new Vector3(0f, 3f, 80f));
            doomed = AddLayer(systemNode, "Bird", new Vector3(2f, 3f, 60f));
        });
        IOScrollingObject scroller = scene.Scroller;
        Assert.Equal(2, scroller.parallaxObjects.Count);

        world.Destroy(Expect.NotNull(doomed));
        world.Step(2);

        Assert.Equal("Clouds", Assert.Single(scroller.parallaxObjects).transform.Name);
    }

    private static SceneNode AddLayer(SceneNode parent, string name, Vector3 position)
    {
        SceneNode node = parent.Child(name);
        // The tag alone marks the node as a parallax layer; no component is added.
        node.Tag = IOScrollingObject.ParallaxTag;
        node.LocalPosition = position;
        return node;
    }
}
