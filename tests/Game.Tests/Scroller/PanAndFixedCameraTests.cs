/*
 * Checks the intro pan and the camera of a scene that does not scroll. The pan starts 20 units to
 * the right and eases back to x 0, and a touch on the background ends it where it is. The fixed
 * camera takes its position from its own left limit when the scene loads, and drags leave it
 * there.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Scroller;

public sealed class PanAndFixedCameraTests
{
    [Fact]
    public void The_intro_pan_eases_in_from_twenty_units_right_over_about_a_hundred_frames()
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world);

        scene.System.StartPanning();
        world.Step();
        Assert.Equal(20f, scene.CameraX, 1e-4f);

        float previous = scene.CameraX;
        int frames = 0;
        // The limit of 200 frames keeps a pan that never arrives from looping forever; the range
        // check below then fails.
        while (scene.CameraX > 0f && frames < 200)
        {
            world.Step();
            frames++;
            // The camera may rest for a frame but must not move right again, so an overshoot would
            // fail here.
            Assert.True(scene.CameraX <= previous, $"frame {frames}: {scene.CameraX} moved back from {previous}");
            previous = scene.CameraX;
        }

        Assert.InRange(frames, 98, 103);
        world.Step(3);
        Assert.Equal(0f, scene.CameraX);
        Assert.False(scene.Scroller.IsPanning);
    }

    [Fact]
    public void Touching_the_background_ends_the_intro_pan()
    {
        using World world = GameTestWorld.Create();
        ScrollerScene scene = ScrollerScene.Build(world);
        scene.System.StartPanning();
        world.Step(20);

        TouchExtensions.Finger finger = world.Touch(0).At(640f, 360f);
        // The pan ends on the touch itself, before any movement or release.
        Assert.False(scene.Scroller.IsPanning);
        float held = scene.CameraX;
        finger.Hold(20).Release();
        world.Step(5);

        Assert.Equal(held, scene.CameraX, 1e-4f);
    }

    [Fact]
    public void A_fixed_camera_scene_starts_at_its_set_left_limit_and_ignores_the_background()
    {
        using World world = GameTestWorld.Create();
        IONoScrollingObject? fixedCamera = null;
        ScrollerScene scene = ScrollerScene.Build(world, content: (systemNode, system) =>
        {
            SceneNode node = systemNode.Child("ScrollingObject");
            fixedCamera = node.AddComponent<IONoScrollingObject>();
            fixedCamera.leftLimit = 3f;
            // The fixed camera is assigned as the system's scroller before the scene loads, so
            // loading places the camera through it.
            system.scrollingListner = fixedCamera;
        });

        scene.Load(new JsonObject());
        Assert.Equal(3f, scene.CameraX);

        // This drag of 432 pixels would move a scrolling camera 6 units.
        world.Touch(0).At(640f, 360f).MoveTo(208f, 360f, 4).Release();
        world.Step(10);
        Assert.Equal(3f, scene.CameraX);
        Assert.False(Expect.NotNull(fixedCamera).OnTap(Vector2.Zero, 0));
        Assert.Null(Expect.NotNull(scene.System.iInputSystem).GetPointerEventListener(0));
    }
}
