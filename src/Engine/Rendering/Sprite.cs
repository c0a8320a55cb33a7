using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>A rectangle of a texture drawn at a size set by its pixels per unit, around its pivot.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
        : base(texture?.World ?? throw new ArgumentNullException(nameof(texture)), name ?? texture.Name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    public Texture Texture { get; }

    /// <summary>The rectangle of the texture, in pixels.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The drawn size in world units (before the node's scale).</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The sprite's box in its node's local space: the pivot sits at the origin, depth zero.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector2 size = Size;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }
}
