/*
 * Checks where canvases placed in the world appear on screen and which of them a touch reaches.
 * Each test builds a world from the input fixture, places its canvases and taps or drags at screen
 * pixels. WorldCanvas makes the canvas, while Button and Fill put a button on it whose click adds
 * its name to the journal shared with the grabbable objects. A tap that reaches nothing leaves no
 * entry, so comparing the whole journal checks the order of the hits and the misses too.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Tests.Input;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.UI;

/// <summary>The fixture's camera shows world (x, y) at screen (500 + 100x, 500 + 100y) while it stands at the origin.</summary>
public sealed class WorldSpaceCanvasTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the journal starts empty without
    /// being cleared.
    /// </summary>
    private readonly List<string> journal = [];

    [Fact]
    public void A_button_on_a_canvas_hung_under_the_moving_camera_follows_it_and_takes_the_press_before_the_world()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode camera = Expect.NotNull(Camera.GetMain(world)).Node;
        Canvas canvas = WorldCanvas(world, "palette", camera, new Vector2(10f, 10f));
        canvas.Node.LocalPosition = new Vector3(0f, 0f, 10f);
        Button button = Button(canvas.Node, "tab", centre: new Vector2(7f, 7f), size: new Vector2(1f, 1f)); // plane (2, 2)
        world.Grabbable("crate", journal, 32f, 0f);
        // Stands at z -5, between the camera at z -10 and the canvas at z 0. Depth alone would
        // give it the press, so its absence from the journal shows that the canvas is asked first.
        world.Grabbable("under the tab", journal, 32f, 2f, z: -5f);

        for (int frame = 1; frame <= 10; frame++)
        {
            // After the tenth frame the camera is at x 30, which puts the canvas centre at world
            // (30, 0, 0) and the button at (32, 2, 0).
            camera.LocalPosition = new Vector3(3f * frame, 0f, -10f);
            world.Step();
        }

        // World x 32 seen from camera x 30 is pixel 700 in both taps. The first lands on the
        // button; the second is within the 10 × 10 canvas but on no button, so it goes through to
        // the crate.
        world.Touch().Tap(new Vector2(700f, 700f));
        world.Touch().Tap(new Vector2(700f, 500f));

        Assert.Equal(["tab click", "crate press", "crate release", "crate click"], journal);
        Assert.Equal(new Vector3(32f, 2f, 0f), canvas.CanvasToWorld(Expect.NotNull(button.Rect).CanvasRect.Center));
        // One canvas unit is 100 px here, so the unit button centred on pixel (700, 700) begins at
        // 650.
        AssertNear(new Rect(650f, 650f, 100f, 100f), button.Rect.ScreenRect);
    }

    [Fact]
    public void A_picker_placed_at_a_world_point_stays_there_while_the_camera_moves()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode camera = Expect.NotNull(Camera.GetMain(world)).Node;
        Canvas picker = WorldCanvas(world, "picker", parent: null, new Vector2(100f, 100f));
        picker.Node.LocalPosition = new Vector3(2f, 2f, 0f);
        picker.Node.LocalScale = new Vector3(0.01f, 0.01f, 1f); // 100 canvas units make one world unit
        Fill(picker.Node, "entry");

        // The picker is one world unit wide around (2, 2), so it covers pixels 650 to 750 on both
        // axes.
        world.Touch().Tap(new Vector2(700f, 700f));
        camera.LocalPosition = new Vector3(30f, 0f, -10f);
        world.Step();
        // From camera x 30 the picker's centre is at pixel 500 + 100 × (2 - 30) = -2300, so the
        // same tap now finds nothing.
        world.Touch().Tap(new Vector2(700f, 700f));
        camera.LocalPosition = new Vector3(1f, 0f, -10f);
        world.Step();
        // From camera x 1 the picker covers x 550 to 650 and y 650 to 750, so this point is just
        // inside its corner.
        world.Touch().Tap(new Vector2(640f, 740f));
        world.Touch().Tap(new Vector2(700f, 700f)); // 50 px beyond the right edge now

        Assert.Equal(["entry click", "entry click"], journal);
    }

    [Fact]
    public void A_turned_canvas_is_hit_in_its_own_plane()
    {
        using World world = InputFixture.CreateWorld();
        Canvas sign = WorldCanvas(world, "sign", parent: null, new Vector2(4f, 1f));
        sign.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // 1 wide, 4 tall
        Fill(sign.Node, "sign face");

        // Turned, the sign spans x ±0.5 and y ±2: the first and third taps hit and the second
        // misses. A test that ignored the rotation would use x ±2 and y ±0.5 and record one click
        // instead of two.
        world.Touch().Tap(InputFixture.Screen(0f, 1.8f));
        world.Touch().Tap(InputFixture.Screen(1.8f, 0f));
        world.Touch().Tap(InputFixture.Screen(0.4f, -1.8f));

        Assert.Equal(["sign face click", "sign face click"], journal);
    }

    [Fact]
    public void Overlay_canvases_are_above_world_space_ones_whatever_their_order_and_the_nearer_world_canvas_is_above_the_farther()
    {
        using World world = InputFixture.CreateWorld();
        Canvas far = WorldCanvas(world, "far", parent: null, new Vector2(2f, 2f));
        far.Node.LocalPosition = new Vector3(0f, 0f, 5f);
        Fill(far.Node, "far");
        Canvas near = WorldCanvas(world, "near", parent: null, new Vector2(2f, 2f));
        near.Node.LocalPosition = new Vector3(0.5f, 0f, 1f);
        Fill(near.Node, "near");
        // Equal sort orders leave depth to decide between the two, so near at z 1 wins over far at
        // z 5.
        far.SortOrder = 20;
        near.SortOrder = 20;
        world.Canvas("overlay", sortOrder: -5).Node.Button("overlay", new Vector2(400f, 500f), journal);

        world.Touch().Tap(new Vector2(450f, 500f)); // all three
        world.Touch().Tap(new Vector2(540f, 500f)); // both world canvases
        // A sort order one higher outweighs depth, and the same tap goes to far.
        far.SortOrder = 21;
        world.Touch().Tap(new Vector2(540f, 500f));

        Assert.Equal(["overlay click", "near click", "far click"], journal);
    }

    [Fact]
    public void A_canvas_is_seen_through_its_own_world_camera_when_it_has_one()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode side = world.Node("side camera");
        side.LocalPosition = new Vector3(100f, 0f, -10f);
        Camera sideCamera = side.AddComponent<Camera>();
        Canvas far = WorldCanvas(world, "far sign", parent: null, new Vector2(2f, 2f));
        far.Node.LocalPosition = new Vector3(100f, 0f, 0f);
        Fill(far.Node, "far sign");

        world.Touch().Tap(new Vector2(500f, 500f)); // the main camera sees nothing there
        // The canvas at x 100 is 10,000 px off centre for the main camera, but in the middle of
        // the view of the side camera, which stands at the same x.
        far.WorldCamera = sideCamera;
        world.Touch().Tap(new Vector2(500f, 500f));

        Assert.Equal(["far sign click"], journal);
    }

    [Fact]
    public void A_slider_on_a_world_space_canvas_follows_the_finger_in_the_canvas_plane()
    {
        using World world = InputFixture.CreateWorld();
        Canvas panel = WorldCanvas(world, "panel", parent: null, new Vector2(400f, 100f));
        panel.Node.LocalPosition = new Vector3(-3f, 0f, 0f);
        panel.Node.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        SceneNode track = panel.Node.Child("track");
        UiRect rect = track.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        track.AddComponent<Image>();
        Slider slider = track.AddComponent<Slider>();

        // The track spans world x -5 to -1, so the finger ends at (-2 + 5) / 4 = 0.75 of it. The
        // rise of 0.3 stays within the half height of 0.5 and must not change the value.
        world.Touch().At(InputFixture.Screen(-4f, 0f)).MoveTo(InputFixture.Screen(-2f, 0.3f)).Release();

        Assert.Equal(0.75f, slider.Value, 4);
    }

    /// <summary>
    /// The size is in canvas units, which equal world units until a test scales the node.
    /// </summary>
    private static Canvas WorldCanvas(World world, string name, SceneNode? parent, Vector2 size)
    {
        SceneNode node = world.Node(name, parent);
        node.AddComponent<UiRect>().SizeDelta = size;
        Canvas canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        return canvas;
    }

    /// <summary>A button anchored at the canvas's lower-left corner, centred <paramref name="centre"/> canvas units from it.</summary>
    private Button Button(SceneNode canvas, string name, Vector2 centre, Vector2 size)
    {
        SceneNode node = canvas.Element(name, centre, size);
        node.AddComponent<Image>();
        Button button = node.AddComponent<Button>();
        button.OnClick.AddListener(() => journal.Add(name + " click"));
        return button;
    }

    /// <summary>A button filling the whole canvas.</summary>
    private void Fill(SceneNode canvas, string name)
    {
        SceneNode node = canvas.Child(name);
        UiRect rect = node.AddComponent<UiRect>();
        // Anchors at opposite corners with no extra size make the rectangle as large as its
        // parent, whatever size the canvas has.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        node.AddComponent<Image>();
        node.AddComponent<Button>().OnClick.AddListener(() => journal.Add(name + " click"));
    }

    /// <summary>
    /// Compares to two decimal places, so that rounding in the projection to the screen does not
    /// fail a test.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
