using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// A sprite-shaped stencil: renderers that interact with masks are shown inside (or outside) the
/// parts of its sprite whose alpha exceeds <see cref="AlphaCutoff"/>.
/// </summary>
public sealed class SpriteMask : Component
{
    [Serialized]
    private Sprite? sprite;

    [Serialized]
    private float alphaCutoff = 0.2f;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Alpha in [0, 1] above which the mask's sprite masks.</summary>
    public float AlphaCutoff
    {
        get => alphaCutoff;
        set => alphaCutoff = Mathx.Clamp01(value);
    }

    public Bounds Bounds => sprite == null ? RenderBounds.AtNode(Node) : RenderBounds.ToWorld(sprite.Bounds, Node.LocalToWorld);
}
