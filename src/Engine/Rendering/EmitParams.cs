using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>Overrides for particles emitted by hand; what is left unset comes from the emitter's settings.</summary>
public readonly record struct EmitParams
{
    /// <summary>World position; the emitter's position when unset.</summary>
    public Vector3? Position { get; init; }

    /// <summary>World units per second; a random direction at the start speed when unset.</summary>
    public Vector3? Velocity { get; init; }

    public float? StartSize { get; init; }

    public float? StartLifetime { get; init; }

    public Color? StartColor { get; init; }
}
