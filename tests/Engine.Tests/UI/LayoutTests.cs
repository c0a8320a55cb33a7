using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// On a 1000 x 500 screen with 2 pixels per canvas unit, a panel stretched over the canvas and inset by
    /// 25 units (50 pixels) each side holds the element; the cases give the element's values in pixels.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)] // centred, fixed size
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 60f, 70f, 100f, 50f)] // bottom-left corner, pivot at its corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 840f, 380f, 100f, 50f)] // top-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 70f, 60f, 860f, 380f)] // stretched, inset by 20 x 10 each side
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 30f, 50f, 250f, 900f, 30f)] // stretched across, pivot at the bottom
    public void A_rect_lays_out_inside_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedWidth, float expectedHeight)
    {
        using World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = 1000, ScreenHeight = 500 });
        SceneNode canvas = world.Node("canvas").With<Canvas>(c => c.ScaleFactor = 2f);
        UiRect panel = Expect.NotNull(canvas.Child("panel").With<UiRect>().GetComponent<UiRect>());
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        panel.SizeDelta = new Vector2(-50f, -50f);
        SceneNode plain = panel.Node.Child("plain"); // nodes without a rect pass their parent's through
        UiRect element = Expect.NotNull(plain.Child("element").With<UiRect>().GetComponent<UiRect>());
        element.SetAnchors(new Vector2(minX, minY), new Vector2(maxX, maxY));
        element.Pivot = new Vector2(pivotX, pivotY);
        element.AnchoredPosition = new Vector2(posX, posY) / 2f;
        element.SizeDelta = new Vector2(sizeX, sizeY) / 2f;

        Assert.Equal(new Rect(50f, 50f, 900f, 400f), panel.ScreenRect);
        Assert.Equal(new Rect(expectedX, expectedY, expectedWidth, expectedHeight), element.ScreenRect);
    }

    [Fact]
    public void The_node_scale_scales_a_rect_and_its_children_about_its_pivot()
    {
        using World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = 1000, ScreenHeight = 1000 });
        SceneNode canvas = world.Node("canvas").With<Canvas>();
        UiRect parent = Expect.NotNull(canvas.Child("parent").With<UiRect>(r => r.SizeDelta = new Vector2(200f, 100f)).GetComponent<UiRect>());
        parent.Node.LocalScale = new Vector3(2f, 2f, 1f);
        UiRect child = Expect.NotNull(parent.Node.Child("child").With<UiRect>(r =>
        {
            r.SetAnchors(Vector2.One, Vector2.One);
            r.Pivot = Vector2.One;
            r.SizeDelta = new Vector2(20f, 10f);
        }).GetComponent<UiRect>());

        Assert.Equal(new Rect(300f, 400f, 400f, 200f), parent.ScreenRect);
        Assert.Equal(new Rect(660f, 580f, 40f, 20f), child.ScreenRect);
    }

    [Fact]
    public void A_reference_resolution_scales_the_canvas_with_the_screen()
    {
        using World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = 960, ScreenHeight = 540 });
        Canvas canvas = Expect.NotNull(world.Node("canvas").With<Canvas>(c => c.ReferenceResolution = new Vector2(1920f, 1080f)).GetComponent<Canvas>());
        UiRect box = Expect.NotNull(canvas.Node.Child("box").With<UiRect>(r => r.SizeDelta = new Vector2(400f, 200f)).GetComponent<UiRect>());

        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal(new Rect(380f, 220f, 200f, 100f), box.ScreenRect);

        Screen.Resize(world, 3840, 1080);
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new Rect(1720f, 440f, 400f, 200f), box.ScreenRect);
    }
}
