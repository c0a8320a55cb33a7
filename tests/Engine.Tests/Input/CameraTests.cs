using System.Numerics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Input;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 0f, 5f)]
    [InlineData(1080, 1920, 12.5f, -3f, 0f, 7.5f)]
    [InlineData(800, 600, -4f, 9f, 30f, 2f)]
    [InlineData(1000, 1000, 100f, 250f, -90f, 50f)]
    public void Conversions_round_trip(int width, int height, float x, float y, float angle, float size)
    {
        using World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = width, ScreenHeight = height });
        Camera camera = Expect.NotNull(world.Node("camera").With<Camera>(c => c.OrthographicSize = size).GetComponent<Camera>());
        camera.Node.LocalPosition = new Vector3(x, y, -10f);
        camera.Node.LocalEulerAngles = new Vector3(0f, 0f, angle);
        Vector3[] worldPoints = [new(x, y, 0f), new(x + 3.3f, y - 1.7f, 2f), new(x - size, y + size, -4f)];
        Vector3[] screenPoints = [new(0f, 0f, 10f), new(width * 0.25f, height * 0.9f, 3f), new(width, height, 0f)];

        foreach (Vector3 point in worldPoints)
        {
            AssertClose(point, camera.ScreenToWorld(camera.WorldToScreen(point)), size * 1e-5f);
            AssertClose(point, camera.ViewportToWorld(camera.WorldToViewport(point)), size * 1e-5f);
            Vector2 flat = new(point.X, point.Y);
            Vector2 back = camera.ScreenToWorld(camera.WorldToScreen(flat));
            Assert.Equal(flat.X, back.X, size * 1e-5f);
            Assert.Equal(flat.Y, back.Y, size * 1e-5f);
        }

        foreach (Vector3 point in screenPoints)
        {
            AssertClose(point, camera.WorldToScreen(camera.ScreenToWorld(point)), 1e-2f);
            AssertClose(camera.ScreenToViewport(point), camera.WorldToViewport(camera.ScreenToWorld(point)), 1e-5f);
        }
    }

    [Fact]
    public void The_view_spans_the_orthographic_size_up_and_down_and_the_aspect_across()
    {
        using World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = 1600, ScreenHeight = 800 });
        Camera camera = Expect.NotNull(world.Node("camera").With<Camera>(c => c.OrthographicSize = 5f).GetComponent<Camera>());
        camera.Node.LocalPosition = new Vector3(2f, 1f, -10f);

        Assert.Equal(2f, camera.Aspect);
        Assert.Equal(new Vector3(2f, 1f, 0f), camera.ScreenToWorld(new Vector3(800f, 400f, 10f)));
        Assert.Equal(new Vector2(-8f, -4f), camera.ScreenToWorld(Vector2.Zero));
        Assert.Equal(new Vector2(12f, 6f), camera.ViewportToWorld(Vector2.One));
        Assert.Equal(new Vector3(0.5f, 0.75f, 13f), camera.WorldToViewport(new Vector3(2f, 3.5f, 3f)));

        Screen.Resize(world, 800, 800);
        Assert.Equal(1f, camera.Aspect);
        Assert.Equal(new Vector2(-3f, -4f), camera.ScreenToWorld(Vector2.Zero));
    }

    [Fact]
    public void A_turned_camera_turns_what_it_shows()
    {
        using World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = 1000, ScreenHeight = 1000 });
        Camera camera = Expect.NotNull(world.Node("camera").With<Camera>(c => c.OrthographicSize = 5f).GetComponent<Camera>());
        camera.Node.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        Vector2 right = camera.ScreenToWorld(new Vector2(1000f, 500f));

        Assert.Equal(0f, right.X, 4);
        Assert.Equal(5f, right.Y, 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_enabled_tagged_camera_in_find_order()
    {
        using World world = TestWorld.Create();
        Assert.Null(Camera.Main);
        SceneNode stage = world.Node("stage");
        Camera untagged = Expect.NotNull(world.Node("untagged", stage).With<Camera>().GetComponent<Camera>());
        Camera later = Tagged(world.Node("later"));
        Camera earlier = Tagged(world.Node("earlier", stage));
        Camera disabled = Tagged(world.Node("disabled", stage));
        disabled.Node.SetAsFirstSibling();
        disabled.Enabled = false;

        Assert.Same(earlier, Camera.Main);
        earlier.Node.SetActive(false);
        Assert.Same(later, Camera.Main);
        disabled.Enabled = true;
        Assert.Same(disabled, Camera.Main);
        world.Destroy(disabled.Node);
        Assert.Same(later, Camera.Main);
        Assert.NotSame(untagged, Camera.Main);

        static Camera Tagged(SceneNode node)
        {
            node.Tag = Camera.MainCameraTag;
            return node.AddComponent<Camera>();
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.Equal(expected.X, actual.X, tolerance);
        Assert.Equal(expected.Y, actual.Y, tolerance);
        Assert.Equal(expected.Z, actual.Z, tolerance);
    }
}
