namespace PlayIsles.Engine.Animation;

/// <summary>What a curve of an <see cref="AnimationClip"/> drives on the node its path names.</summary>
public enum ClipProperty
{
    /// <summary>Local position x (the key's <c>value</c>).</summary>
    PositionX,

    PositionY,

    PositionZ,

    /// <summary>Local rotation about z, in degrees (the x and y angles the node had are kept).</summary>
    RotationZ,

    ScaleX,

    ScaleY,

    /// <summary>The sprite of the node's sprite renderer (the key's <c>sprite</c>); always stepped.</summary>
    Sprite,

    /// <summary>The node's own active flag (a key's <c>value</c> of 0.5 or more is active); always stepped.</summary>
    Active,

    /// <summary>The colour of the node's sprite renderer (the key's <c>color</c>, blended channel by channel).</summary>
    Color,

    /// <summary>The alpha of the node's sprite renderer (the key's <c>value</c>).</summary>
    Alpha,

    /// <summary>A float field or property, named by the curve's <c>field</c>, of the node's component of the curve's <c>component</c> type.</summary>
    Field,
}
