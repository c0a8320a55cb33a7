using System.Numerics;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// Emits and simulates particles in world space, with the frame time and the world's random source.
/// A cycle lasts <see cref="Duration"/> seconds and emits <see cref="EmissionRate"/> particles a
/// second; a looping emitter starts the next cycle at once, a non-looping one stops emitting at the
/// cycle's end. Stopping ends emission but lets live particles finish their lifetime unless asked
/// to clear them. The emitter counts as playing while it emits and, after its last cycle, until its
/// last particle dies; an explicit <see cref="Stop"/> ends playing at once.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private const float CycleEndTolerance = 1e-5f;

    [Serialized]
    private float duration = 5f;

    [Serialized]
    private bool looping = true;

    [Serialized]
    private bool playOnEnable = true;

    [Serialized]
    private float emissionRate = 10f;

    [Serialized]
    private float startLifetime = 5f;

    [Serialized]
    private float startSpeed = 5f;

    [Serialized]
    private float startSize = 1f;

    [Serialized]
    private Color startColor = Color.White;

    [Serialized]
    private Vector3 gravity;

    [Serialized]
    private Curve? sizeOverLifetime;

    [Serialized]
    private float sizeMultiplier = 1f;

    [Serialized]
    private int maxParticles = 1000;

    [Serialized]
    private int sortingOrder;

    private Particle[] particles = [];
    private int count;
    private float cycleTime;
    private int emittedThisCycle;
    private bool playing;
    private bool emitting;
    private int byHand;
    private int run;
    private long startFrame;

    /// <summary>Seconds per emission cycle (at least a millisecond).</summary>
    public float Duration
    {
        get => duration;
        set => SetDrawn(ref duration, MathF.Max(0.001f, value));
    }

    /// <summary>Whether a cycle is followed by another; clearing it ends emission after the current cycle.</summary>
    public bool Looping
    {
        get => looping;
        set => SetDrawn(ref looping, value);
    }

    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => SetDrawn(ref emissionRate, MathF.Max(0f, value));
    }

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime
    {
        get => startLifetime;
        set => SetDrawn(ref startLifetime, MathF.Max(0f, value));
    }

    /// <summary>World units per second, in a random direction of the emitter's plane.</summary>
    public float StartSpeed
    {
        get => startSpeed;
        set => SetDrawn(ref startSpeed, value);
    }

    public float StartSize
    {
        get => startSize;
        set => SetDrawn(ref startSize, MathF.Max(0f, value));
    }

    public Color StartColor
    {
        get => startColor;
        set => SetDrawn(ref startColor, value);
    }

    /// <summary>Acceleration applied to every particle, world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set => SetDrawn(ref gravity, value);
    }

    /// <summary>Scales each particle's start size by its normalised age; none keeps the start size.</summary>
    public Curve? SizeOverLifetime
    {
        get => sizeOverLifetime;
        set => SetDrawn(ref sizeOverLifetime, value);
    }

    /// <summary>Multiplies the size over lifetime.</summary>
    public float SizeMultiplier
    {
        get => sizeMultiplier;
        set => SetDrawn(ref sizeMultiplier, value);
    }

    /// <summary>The most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            SetDrawn(ref maxParticles, Math.Max(0, value));
            if (count > maxParticles)
            {
                RemoveFrom(maxParticles);
            }
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetDrawn(ref sortingOrder, value);
    }

    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>
    /// Whether every live particle came from the emitter's own emission (none emitted by hand): what it
    /// shows then follows from its settings, its position and when it started, so a display that knows
    /// those can run it alone. Its particles' motion and births then move only
    /// <see cref="World.DrawVersion"/>, not <see cref="World.DrawVersionExceptFreeParticles"/>.
    /// </summary>
    public bool IsFreeRunning => byHand == 0;

    /// <summary>Grows when the emitter starts playing and whenever its live particles are cleared: a display running it alone starts afresh.</summary>
    public int Run => run;

    /// <summary>The world's frame in which the current play began (its cycle time was 0 then).</summary>
    public long StartFrame => startFrame;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    /// <summary>The live particles, oldest first. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override void OnFieldsRead()
    {
        duration = MathF.Max(0.001f, duration);
        emissionRate = MathF.Max(0f, emissionRate);
        startLifetime = MathF.Max(0f, startLifetime);
        startSize = MathF.Max(0f, startSize);
        maxParticles = Math.Max(0, maxParticles);
    }

    /// <summary>Starts a new cycle on a stopped emitter; a playing one goes on undisturbed.</summary>
    public void Play()
    {
        if (playing)
        {
            return;
        }

        playing = true;
        emitting = true;
        cycleTime = 0f;
        emittedThisCycle = 0;
        run++;
        startFrame = World.Clock.FrameCount;
        World.NoteDrawChange();
    }

    /// <summary>Stops emitting; live particles finish their lifetime, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        if (emitting)
        {
            World.NoteDrawChange();
        }

        playing = false;
        emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle; emission goes on as it was.</summary>
    public void Clear()
    {
        if (count > 0)
        {
            RemoveFrom(0);
            run++;
        }
    }

    public void Emit(int particleCount) => Emit(particleCount, default);

    /// <summary>Emits particles now, playing or not, with <paramref name="parameters"/> overriding the emitter's settings.</summary>
    public void Emit(int particleCount, in EmitParams parameters)
    {
        for (int i = 0; i < particleCount; i++)
        {
            Spawn(parameters, byHand: true);
        }
    }

    /// <summary>Copies as many live particles as fit into <paramref name="destination"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int copied = Math.Min(destination.Length, count);
        particles.AsSpan(0, copied).CopyTo(destination);
        return copied;
    }

    /// <summary>Advances the particles and the emission by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        AgeParticles(seconds);
        if (emitting)
        {
            AdvanceEmission(seconds);
        }

        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void OnUpdate() => Simulate(World.Clock.Delta);

    private void AgeParticles(float seconds)
    {
        if (count == 0)
        {
            return;
        }

        // Every live particle moves, ages or goes.
        NoteParticlesChanged();
        Span<Particle> live = particles.AsSpan(0, count);
        Vector3 velocityChange = gravity * seconds;
        Curve? curve = sizeOverLifetime is { keys.Count: > 0 } c ? c : null;
        float multiplier = sizeMultiplier;
        int kept = 0;
        for (int i = 0; i < live.Length; i++)
        {
            Particle p = live[i];
            float age = p.Age + seconds;
            if (age >= p.Lifetime)
            {
                byHand -= p.ByHand ? 1 : 0;
                continue;
            }

            p.Age = age;
            p.Velocity += velocityChange;
            p.Position += p.Velocity * seconds;
            p.Size = p.StartSize * ((curve is null ? 1f : curve.Evaluate(age / p.Lifetime)) * multiplier);
            live[kept++] = p;
        }

        count = kept;
    }

    private void AdvanceEmission(float seconds)
    {
        cycleTime += seconds;
        while (cycleTime >= duration - (CycleEndTolerance * duration))
        {
            // The cycle's full share uses its exact length, so accumulated rounding never loses a particle.
            EmitUpTo((int)(emissionRate * duration));
            if (!looping)
            {
                cycleTime = duration;
                emitting = false;
                World.NoteDrawChange();
                return;
            }

            cycleTime = MathF.Max(0f, cycleTime - duration);
            emittedThisCycle = 0;
        }

        EmitUpTo((int)(emissionRate * cycleTime));
    }

    private void EmitUpTo(int target)
    {
        while (emittedThisCycle < target)
        {
            emittedThisCycle++;
            Spawn(default, byHand: false);
        }
    }

    private void Spawn(in EmitParams parameters, bool byHand)
    {
        if (count >= maxParticles)
        {
            return;
        }

        if (count == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(maxParticles, Math.Max(16, particles.Length * 2)));
        }

        if (byHand)
        {
            this.byHand++;
            World.NoteDrawChange();
        }
        else
        {
            NoteParticlesChanged();
        }

        float lifetime = parameters.StartLifetime ?? startLifetime;
        float size = parameters.StartSize ?? startSize;
        Vector3 velocity = parameters.Velocity ?? RandomDirection() * startSpeed;
        particles[count++] = new Particle
        {
            Position = parameters.Position ?? Node.Position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = lifetime,
            StartSize = size,
            Size = size * SizeFactor(0f),
            Color = parameters.StartColor ?? startColor,
            ByHand = byHand,
        };
    }

    /// <summary>Live particles moved, aged, went or were born: a change a display running the emitter alone foresees, unless one was emitted by hand.</summary>
    private void NoteParticlesChanged()
    {
        if (byHand == 0)
        {
            World.NoteFreeParticleChange();
        }
        else
        {
            World.NoteDrawChange();
        }
    }

    /// <summary>Drops the particles from <paramref name="kept"/> on (the newest).</summary>
    private void RemoveFrom(int kept)
    {
        for (int i = kept; i < count; i++)
        {
            byHand -= particles[i].ByHand ? 1 : 0;
        }

        count = kept;
        World.NoteDrawChange();
    }

    private Vector3 RandomDirection()
    {
        float angle = World.Random.Range(0f, MathF.Tau);
        return new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
    }

    private float SizeFactor(float normalizedAge) =>
        (sizeOverLifetime is null ? 1f : sizeOverLifetime.Evaluate(normalizedAge)) * sizeMultiplier;
}
