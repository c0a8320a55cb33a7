using System.Numerics;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>
/// The root of a UI. A screen-overlay canvas covers the whole screen; its elements are laid out in canvas
/// units, <see cref="ScaleFactor"/> pixels each, and drawn over the world. A world-space canvas lays its
/// elements out in its node's plane, in the node's local units (its own <see cref="UiRect"/> gives its size
/// about its pivot at the node's origin), so it moves with the node: hung under the camera it follows the
/// camera, placed at a world point it stays there. Presses reach it through <see cref="WorldCamera"/> (or the
/// event camera). Canvases with a higher <see cref="SortOrder"/> are drawn, and take presses, above those with
/// a lower one; overlay canvases are above every world-space one. A canvas inside another lays out as an
/// ordinary element of it, in its root's mode, but sorts on its own.
/// </summary>
public sealed class Canvas : Component
{
    [Serialized]
    private CanvasRenderMode renderMode;

    [Serialized]
    private Camera? worldCamera;

    [Serialized]
    private string sortingLayerName = SortingLayers.Default;

    [Serialized]
    private int sortOrder;

    [Serialized]
    private float scaleFactor = 1f;

    [Serialized]
    private Vector2 referenceResolution;

    [Serialized]
    private float matchWidthOrHeight;

    /// <summary>The root canvas's mode: a nested canvas always takes its root's.</summary>
    public CanvasRenderMode RenderMode
    {
        get
        {
            Canvas root = RootCanvas;
            return ReferenceEquals(root, this) ? renderMode : root.renderMode;
        }

        set => SetDrawn(ref renderMode, value);
    }

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>
    /// The camera that turns screen points into points of a world-space canvas; when none is set (or it is
    /// not active) the pointer dispatcher's event camera, then the main camera. A nested canvas uses its root's.
    /// </summary>
    public Camera? WorldCamera
    {
        get
        {
            Canvas root = RootCanvas;
            return ReferenceEquals(root, this) ? worldCamera : root.worldCamera;
        }

        set => SetDrawn(ref worldCamera, value);
    }

    /// <summary>The sorting layer a world-space canvas is drawn in among the world's sprites.</summary>
    public string SortingLayerName
    {
        get => string.IsNullOrEmpty(sortingLayerName) ? SortingLayers.Default : sortingLayerName;
        set => SetDrawn(ref sortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.Default : value);
    }

    public int SortOrder
    {
        get => sortOrder;
        set => SetDrawn(ref sortOrder, value);
    }

    /// <summary>
    /// Pixels per canvas unit on an overlay canvas. With a <see cref="ReferenceResolution"/> it is computed
    /// from the screen (and setting it has no effect); a nested canvas uses its root's. A world-space canvas's
    /// units are its node's local units: its factor is 1.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            Canvas root = RootCanvas;
            if (!ReferenceEquals(root, this))
            {
                return root.ScaleFactor;
            }

            if (renderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }

            if (referenceResolution.X > 0f && referenceResolution.Y > 0f)
            {
                Vector2 screen = Screen.GetSize(World);
                float byWidth = MathF.Log2(screen.X / referenceResolution.X);
                float byHeight = MathF.Log2(screen.Y / referenceResolution.Y);
                return MathF.Pow(2f, Mathx.Lerp(byWidth, byHeight, matchWidthOrHeight));
            }

            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        set => SetDrawn(ref scaleFactor, value);
    }

    /// <summary>The screen size the layout was designed for; zero for a fixed <see cref="ScaleFactor"/>.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => SetDrawn(ref referenceResolution, value);
    }

    /// <summary>With a reference resolution, 0 scales with the screen's width, 1 with its height, between them in proportion.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => SetDrawn(ref matchWidthOrHeight, Mathx.Clamp01(value));
    }

    protected internal override void OnFieldsRead()
    {
        SortingLayerName = sortingLayerName;
        MatchWidthOrHeight = matchWidthOrHeight;
    }

    /// <summary>Whether no canvas lies above this one.</summary>
    public bool IsRoot
    {
        get
        {
            SceneNode? parent = Node.Parent;
            return parent == null || parent.GetComponentInParent<Canvas>(includeInactive: true) == null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (SceneNode? node = Node.Parent; node != null; node = node.Parent)
            {
                Canvas? above = node.GetComponent<Canvas>();
                if (above != null)
                {
                    root = above;
                }
            }

            return root;
        }
    }

    /// <summary>The canvas's rectangle on the screen (for a world-space canvas, the screen box around it, through its camera).</summary>
    public Rect PixelRect
    {
        get
        {
            Rect own = UiRect.LayoutOf(Node, out _);
            return IsWorldSpace ? UiRect.ScreenBoxOf(this, own, camera: null) : own;
        }
    }

    /// <summary>
    /// The point of this canvas's plane (canvas space) under a screen point: the point itself on an overlay
    /// canvas; on a world-space one, through its camera onto the root canvas's plane. False when a world-space
    /// canvas has no camera to look through.
    /// </summary>
    public bool TryScreenToCanvas(Vector2 screenPoint, out Vector2 canvasPoint) => TryScreenToCanvas(screenPoint, null, out canvasPoint);

    /// <summary>The screen point showing a point of the canvas space (itself on an overlay canvas).</summary>
    public bool TryCanvasToScreen(Vector2 canvasPoint, out Vector2 screenPoint) => TryCanvasToScreen(canvasPoint, null, out screenPoint);

    /// <summary>The world point of a point of a world-space canvas's plane (for an overlay canvas, the point at z 0).</summary>
    public Vector3 CanvasToWorld(Vector2 canvasPoint) =>
        IsWorldSpace ? RootCanvas.Node.TransformPoint(new Vector3(canvasPoint, 0f)) : new Vector3(canvasPoint, 0f);

    internal bool TryScreenToCanvas(Vector2 screenPoint, Camera? eventCamera, out Vector2 canvasPoint)
    {
        if (!IsWorldSpace)
        {
            canvasPoint = screenPoint;
            return true;
        }

        Camera? camera = CameraFor(eventCamera);
        if (camera == null)
        {
            canvasPoint = default;
            return false;
        }

        // The camera looks along z: the screen point's ray meets the canvas's plane where its world x, y are.
        SceneNode plane = RootCanvas.Node;
        Vector2 onWorld = camera.ScreenToWorld(screenPoint);
        Vector3 local = plane.InverseTransformPoint(new Vector3(onWorld, plane.Position.Z));
        canvasPoint = new Vector2(local.X, local.Y);
        return float.IsFinite(canvasPoint.X) && float.IsFinite(canvasPoint.Y);
    }

    internal bool TryCanvasToScreen(Vector2 canvasPoint, Camera? eventCamera, out Vector2 screenPoint)
    {
        if (!IsWorldSpace)
        {
            screenPoint = canvasPoint;
            return true;
        }

        Camera? camera = CameraFor(eventCamera);
        if (camera == null)
        {
            screenPoint = default;
            return false;
        }

        Vector3 onWorld = CanvasToWorld(canvasPoint);
        screenPoint = camera.WorldToScreen(new Vector2(onWorld.X, onWorld.Y));
        return true;
    }

    /// <summary>The camera a world-space canvas is seen through: its own, else the event camera, else the main camera.</summary>
    internal Camera? CameraFor(Camera? eventCamera)
    {
        Camera? own = WorldCamera;
        if (own != null && own.IsActiveAndEnabled)
        {
            return own;
        }

        if (eventCamera == null)
        {
            eventCamera = World.Input.Dispatcher.EventCamera;
        }

        return eventCamera != null && eventCamera.IsActiveAndEnabled ? eventCamera : Camera.GetMain(World);
    }

    protected internal override void OnEnable() => UiSystem.Of(World).Canvases.Add(this);

    protected internal override void OnDisable() => UiSystem.Of(World).Canvases.Remove(this);
}
