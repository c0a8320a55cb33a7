using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// Draws a sprite at its node, tinted by <see cref="Color"/>, mirrored by the flip flags and ordered
/// by sorting layer then sorting order (higher in front).
/// </summary>
public sealed class SpriteRenderer : Component
{
    [Serialized]
    private Sprite? sprite;

    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private bool flipX;

    [Serialized]
    private bool flipY;

    [Serialized]
    private int sortingOrder;

    [Serialized]
    private string sortingLayerName = SortingLayers.Default;

    [Serialized]
    private SpriteMaskInteraction maskInteraction;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    public bool FlipX
    {
        get => flipX;
        set => SetDrawn(ref flipX, value);
    }

    public bool FlipY
    {
        get => flipY;
        set => SetDrawn(ref flipY, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetDrawn(ref sortingOrder, value);
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => SetDrawn(ref sortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.Default : value);
    }

    public SpriteMaskInteraction MaskInteraction
    {
        get => maskInteraction;
        set => SetDrawn(ref maskInteraction, value);
    }

    protected internal override void OnFieldsRead() => SortingLayerName = sortingLayerName;

    /// <summary>The sprite's box in the node's space, flips applied; empty without a sprite.</summary>
    public Bounds LocalBounds => sprite == null ? default : RenderBounds.Flip(sprite.Bounds, flipX, flipY);

    /// <summary>The world-space box around the drawn sprite, from the node's current transform.</summary>
    public Bounds Bounds => sprite == null ? RenderBounds.AtNode(Node) : RenderBounds.ToWorld(LocalBounds, Node.LocalToWorld);
}
