namespace PlayIsles.Engine.Rendering;

/// <summary>How a renderer is clipped by the sprite masks in front of it.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
