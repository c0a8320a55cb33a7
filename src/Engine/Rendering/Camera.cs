using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera on its node: it shows <see cref="OrthographicSize"/> world units above and below
/// its position, and as much across as the screen's aspect allows; it turns with its node about z.
/// Viewport space runs from (0, 0) at the bottom-left of the view to (1, 1) at the top-right; screen space is
/// pixels from the bottom-left. In every conversion z is depth: world z minus the camera's z.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [Serialized]
    private float orthographicSize = 5f;

    [Serialized]
    private Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    [Serialized]
    private int depth;

    /// <summary>
    /// The first active, enabled camera tagged "MainCamera" of the current world, in find order (persistent
    /// scene first, then scenes in load order, each in tree order); none when there is no such camera.
    /// </summary>
    public static Camera? Main => GetMain(World.Current);

    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => SetDrawn(ref orthographicSize, value);
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => SetDrawn(ref backgroundColor, value);
    }

    /// <summary>Drawing order among cameras: higher draws later.</summary>
    public int Depth
    {
        get => depth;
        set => SetDrawn(ref depth, value);
    }

    /// <summary>The screen's width over its height.</summary>
    public float Aspect => Screen.GetAspect(World);

    public float PixelWidth => Screen.GetSize(World).X;

    public float PixelHeight => Screen.GetSize(World).Y;

    /// <summary>The world rectangle the camera shows (ignoring its rotation).</summary>
    public Rect WorldRect
    {
        get
        {
            Vector3 position = Node.Position;
            float halfHeight = orthographicSize;
            float halfWidth = halfHeight * Aspect;
            return Rect.MinMaxRect(position.X - halfWidth, position.Y - halfHeight, position.X + halfWidth, position.Y + halfHeight);
        }
    }

    public static Camera? GetMain(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Camera? best = null;
        foreach (Camera camera in RegistryOf(world).Cameras)
        {
            if (!camera.IsLive
                || !string.Equals(camera.Node.Tag, MainCameraTag, StringComparison.Ordinal))
            {
                continue;
            }

            if (best == null || UI.TreeOrder.Compare(camera.Node, best.Node) < 0)
            {
                best = camera;
            }
        }

        return best;
    }

    public Vector2 ScreenToViewport(Vector2 screenPoint) => screenPoint / Screen.GetSize(World);

    public Vector3 ScreenToViewport(Vector3 screenPoint) => new(ScreenToViewport(new Vector2(screenPoint.X, screenPoint.Y)), screenPoint.Z);

    public Vector2 ViewportToScreen(Vector2 viewportPoint) => viewportPoint * Screen.GetSize(World);

    public Vector3 ViewportToScreen(Vector3 viewportPoint) => new(ViewportToScreen(new Vector2(viewportPoint.X, viewportPoint.Y)), viewportPoint.Z);

    public Vector2 ViewportToWorld(Vector2 viewportPoint) => ScreenToWorld(ViewportToScreen(viewportPoint));

    /// <summary>The world point at that viewport point, <paramref name="viewportPoint"/>.Z in front of the camera.</summary>
    public Vector3 ViewportToWorld(Vector3 viewportPoint) => ScreenToWorld(ViewportToScreen(viewportPoint));

    public Vector2 WorldToViewport(Vector2 worldPoint) => ScreenToViewport(WorldToScreen(worldPoint));

    public Vector3 WorldToViewport(Vector3 worldPoint) => ScreenToViewport(WorldToScreen(worldPoint));

    public Vector2 ScreenToWorld(Vector2 screenPoint)
    {
        Vector3 world = ScreenToWorld(new Vector3(screenPoint, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>The world point under the screen point, <paramref name="screenPoint"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screenPoint)
    {
        Vector2 screen = Screen.GetSize(World);
        float viewHeight = 2f * orthographicSize;

        // Pixel offsets times the view height, then over the pixel height: one rounding fewer than going through units per pixel.
        float localX = (screenPoint.X - (screen.X * 0.5f)) * viewHeight / screen.Y;
        float localY = (screenPoint.Y - (screen.Y * 0.5f)) * viewHeight / screen.Y;
        (Vector3 position, float cos, float sin) = Placement();
        return new Vector3(
            position.X + (localX * cos) - (localY * sin),
            position.Y + (localX * sin) + (localY * cos),
            position.Z + screenPoint.Z);
    }

    public Vector2 WorldToScreen(Vector2 worldPoint)
    {
        Vector3 screen = WorldToScreen(new Vector3(worldPoint, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The screen point showing the world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 worldPoint)
    {
        Vector2 screen = Screen.GetSize(World);
        float viewHeight = 2f * orthographicSize;
        (Vector3 position, float cos, float sin) = Placement();
        float dx = worldPoint.X - position.X;
        float dy = worldPoint.Y - position.Y;
        float localX = (dx * cos) + (dy * sin);
        float localY = (-dx * sin) + (dy * cos);
        return new Vector3(
            (localX * screen.Y / viewHeight) + (screen.X * 0.5f),
            (localY * screen.Y / viewHeight) + (screen.Y * 0.5f),
            worldPoint.Z - position.Z);
    }

    protected internal override void OnEnable() => RegistryOf(World).Cameras.Add(this);

    protected internal override void OnDisable() => RegistryOf(World).Cameras.Remove(this);

    private static Registry RegistryOf(World world) => world.GetService(static _ => new Registry());

    private (Vector3 Position, float Cos, float Sin) Placement()
    {
        SceneNode node = Node;
        Vector3 right = Vector3.Transform(Vector3.UnitX, node.Rotation);
        float length = MathF.Sqrt((right.X * right.X) + (right.Y * right.Y));
        return length > 1e-6f ? (node.Position, right.X / length, right.Y / length) : (node.Position, 1f, 0f);
    }

    /// <summary>The world's enabled cameras.</summary>
    private sealed class Registry
    {
        public List<Camera> Cameras { get; } = [];
    }
}
