using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;

/// <summary>
/// The loading panel: it swallows the presses that land on it, keeps itself in front of the camera,
/// and while it shows, its ball bounces on its shadow and its stars twinkle, so a child sees that
/// something is happening.
/// </summary>
public class LoadingPanel : Component, IPointerPressHandler
{
    /// <summary>Seconds from one landing of the ball to the next.</summary>
    public float bouncePeriod = 0.9f;

    /// <summary>How high the ball rises above where it lands, in world units.</summary>
    public float bounceHeight = 1.4f;

    /// <summary>How far the ball is flattened when it touches down (0.2 is a fifth).</summary>
    public float squash = 0.2f;

    /// <summary>Seconds of one twinkle of a star.</summary>
    public float twinklePeriod = 1.2f;

    /// <summary>The camera size the panel is drawn for: under a zoomed camera it is scaled to look the same.</summary>
    public float designOrthographicSize = 5f;

    public SceneNode? ball;
    public SceneNode? shadow;
    public SceneNode[] stars = [];

    [NonSerialized]
    private float elapsed;

    [NonSerialized]
    private Vector3 ballRest;

    [NonSerialized]
    private bool restKnown;

    /// <summary>How far through its bounce the ball is: 0 on the ground, 1 at the top.</summary>
    public float BallHeight { get; private set; }

    public void OnPointerPress(PointerEvent pointerEvent) => Log.Debug("loading!!!!");

    protected override void OnEnable()
    {
        elapsed = 0f;
        if (ball != null && !restKnown)
        {
            ballRest = ball.LocalPosition;
            restKnown = true;
        }

        Animate();
    }

    protected override void OnUpdate()
    {
        elapsed += FrameTime.Delta;
        Animate();
    }

    // After the cameras have moved for the frame.
    protected override void OnLateUpdate() => FollowCamera();

    private void Animate()
    {
        FollowCamera();
        float phase = bouncePeriod > 0f ? elapsed / bouncePeriod % 1f : 0f;
        BallHeight = MathF.Sin(phase * MathF.PI);

        if (ball != null)
        {
            // Flattened only near the ground, round again as it rises.
            float touch = MathF.Max(0f, 1f - (BallHeight * 4f));
            float flatten = squash * touch;
            ball.LocalPosition = new Vector3(ballRest.X, ballRest.Y + (BallHeight * bounceHeight), ballRest.Z);
            ball.LocalScale = new Vector3(1f + flatten, 1f - flatten, 1f);
        }

        if (shadow != null)
        {
            float size = 1f - (0.45f * BallHeight);
            shadow.LocalScale = new Vector3(size, size, 1f);
        }

        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null)
            {
                continue;
            }

            float twinkle = twinklePeriod > 0f ? MathF.Sin(((elapsed / twinklePeriod) + (i / 3f)) * MathF.PI * 2f) : 0f;
            float scale = 0.85f + (0.2f * twinkle);
            stars[i].LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>
    /// Stays centred on the camera that shows it, whichever scene's camera that is, and at its own size on
    /// the screen whatever that camera's zoom (a teleport zooms far in while the panel shows).
    /// </summary>
    private void FollowCamera()
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        Vector3 seen = camera.Node.Position;
        Vector3 own = Node.Position;
        if (own.X != seen.X || own.Y != seen.Y)
        {
            Node.Position = new Vector3(seen.X, seen.Y, own.Z);
        }

        float scale = designOrthographicSize > 0f && camera.OrthographicSize > 0f ? camera.OrthographicSize / designOrthographicSize : 1f;
        if (Node.LocalScale.X != scale)
        {
            Node.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
