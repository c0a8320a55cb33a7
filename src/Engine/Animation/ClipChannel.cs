namespace PlayIsles.Engine.Animation;

/// <summary>One number (or sprite) a compiled clip drives: a colour curve drives four channels.</summary>
internal enum ClipChannel
{
    PositionX,
    PositionY,
    PositionZ,
    RotationZ,
    ScaleX,
    ScaleY,
    Sprite,
    Active,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    Field,
}
