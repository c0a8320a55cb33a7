using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// A sprite-shaped stencil: renderers that interact with masks are shown inside (or outside) the
/// parts of its sprite whose alpha exceeds <see cref="AlphaCutoff"/>.
/// <para>
/// A mask clips only the renderers of its own scope: those whose nearest <see cref="SortingGroup"/> is
/// the mask's nearest one, or, for a mask under no sorting group, the renderers under none. With
/// <see cref="IsCustomRangeEnabled"/> it clips, within that scope, only the renderers whose sorting
/// layer and order (layer first) lie above the back bound and at or below the front bound. So two
/// glasses, each its own sorting group, show their fill through their own mask only.
/// </para>
/// </summary>
public sealed class SpriteMask : Component
{
    [Serialized]
    private Sprite? sprite;

    [Serialized]
    private float alphaCutoff = 0.2f;

    [Serialized]
    private bool isCustomRangeEnabled;

    [Serialized]
    private string frontSortingLayerName = SortingLayers.Default;

    [Serialized]
    private int frontSortingOrder;

    [Serialized]
    private string backSortingLayerName = SortingLayers.Default;

    [Serialized]
    private int backSortingOrder;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    /// <summary>Alpha in [0, 1] above which the mask's sprite masks.</summary>
    public float AlphaCutoff
    {
        get => alphaCutoff;
        set => SetDrawn(ref alphaCutoff, Mathx.Clamp01(value));
    }

    /// <summary>Whether the mask clips only renderers between its back and front bounds.</summary>
    public bool IsCustomRangeEnabled
    {
        get => isCustomRangeEnabled;
        set => SetDrawn(ref isCustomRangeEnabled, value);
    }

    /// <summary>The front bound's sorting layer: renderers up to and including it (and its order) are clipped.</summary>
    public string FrontSortingLayerName
    {
        get => frontSortingLayerName;
        set => SetDrawn(ref frontSortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.Default : value);
    }

    public int FrontSortingOrder
    {
        get => frontSortingOrder;
        set => SetDrawn(ref frontSortingOrder, value);
    }

    /// <summary>The back bound's sorting layer: renderers strictly above it (and its order) are clipped.</summary>
    public string BackSortingLayerName
    {
        get => backSortingLayerName;
        set => SetDrawn(ref backSortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.Default : value);
    }

    public int BackSortingOrder
    {
        get => backSortingOrder;
        set => SetDrawn(ref backSortingOrder, value);
    }

    protected internal override void OnFieldsRead()
    {
        AlphaCutoff = alphaCutoff;
        FrontSortingLayerName = frontSortingLayerName;
        BackSortingLayerName = backSortingLayerName;
    }

    public Bounds Bounds => sprite == null ? RenderBounds.AtNode(Node) : RenderBounds.ToWorld(sprite.Bounds, Node.LocalToWorld);
}
