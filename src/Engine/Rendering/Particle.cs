using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { get; internal set; }

    public float StartSize { get; internal set; }

    /// <summary>The size now: the start size scaled by the emitter's size over lifetime.</summary>
    public float Size { get; internal set; }

    public Color Color { get; internal set; }

    /// <summary>Emitted by hand (<see cref="ParticleEmitter.Emit(int, in EmitParams)"/>) rather than by the emitter's own emission.</summary>
    internal bool ByHand { get; set; }

    /// <summary>Age as a fraction of the lifetime, from 0 at emission towards 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
