using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;

namespace PlayIsles.Engine.UI;

/// <summary>
/// The root of a UI drawn over the screen. A root canvas covers the whole screen; its elements are laid out
/// in canvas units, <see cref="ScaleFactor"/> pixels each. Canvases with a higher <see cref="SortOrder"/>
/// are drawn, and take presses, above those with a lower one. A canvas inside another lays out as an
/// ordinary element of it but sorts on its own.
/// </summary>
public sealed class Canvas : Component
{
    [Serialized]
    private int sortOrder;

    [Serialized]
    private float scaleFactor = 1f;

    [Serialized]
    private Vector2 referenceResolution;

    [Serialized]
    private float matchWidthOrHeight;

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>
    /// Pixels per canvas unit. With a <see cref="ReferenceResolution"/> it is computed from the screen
    /// (and setting it has no effect); a nested canvas uses its root's.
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

            if (referenceResolution.X > 0f && referenceResolution.Y > 0f)
            {
                Vector2 screen = Screen.GetSize(World);
                float byWidth = MathF.Log2(screen.X / referenceResolution.X);
                float byHeight = MathF.Log2(screen.Y / referenceResolution.Y);
                return MathF.Pow(2f, Mathx.Lerp(byWidth, byHeight, matchWidthOrHeight));
            }

            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        set => scaleFactor = value;
    }

    /// <summary>The screen size the layout was designed for; zero for a fixed <see cref="ScaleFactor"/>.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>With a reference resolution, 0 scales with the screen's width, 1 with its height, between them in proportion.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Mathx.Clamp01(value);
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

    /// <summary>The canvas's rectangle in screen pixels.</summary>
    public Rect PixelRect => IsRoot ? new Rect(Vector2.Zero, Screen.GetSize(World)) : UiRect.LayoutOf(Node, out _);

    protected internal override void OnEnable() => UiSystem.Of(World).Canvases.Add(this);

    protected internal override void OnDisable() => UiSystem.Of(World).Canvases.Remove(this);
}
