using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

/// <summary>Plays a particle effect again and again, every <see cref="interval"/> seconds or, when <see cref="random"/>, every 1 to 5 seconds.</summary>
public class LoopParticleEffect : Component
{
    public const float MinRandomInterval = 1f;
    public const float MaxRandomInterval = 5f;

    public ParticleEmitter? particle;
    public bool random;
    public float interval;

    protected override void OnStart()
    {
        if (particle == null)
        {
            particle = GetComponent<ParticleEmitter>();
        }

        if (particle == null)
        {
            Log.Warning("LoopParticleEffect on " + Node.Name + " has no particle effect to play.");
            return;
        }

        StartRoutine(Loop());
    }

    /// <summary>
    /// Forever: wait, then play; an interval of zero or less plays every frame. The wait is the clock's,
    /// as a timed wait's, but counted here so that the loop allocates nothing as it goes round.
    /// </summary>
    private IEnumerator Loop()
    {
        while (true)
        {
            if (random)
            {
                interval = World.Random.Range(MinRandomInterval, MaxRandomInterval);
            }

            float playAt = FrameTime.Time + interval;
            do
            {
                yield return null;
            }
            while (FrameTime.Time < playAt);

            if (particle != null)
            {
                particle.Play();
            }
        }
    }
}
