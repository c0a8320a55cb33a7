using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.UI;

/// <summary>A sprite (or a plain colour when it has none) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    [Serialized]
    private Sprite? sprite;

    [Serialized]
    private bool preserveAspect;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    /// <summary>Whether the sprite keeps its proportions inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => SetDrawn(ref preserveAspect, value);
    }
}
