using BenchmarkDotNet.Attributes;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Bench;

/// <summary>Per-frame cost of the presentation components: animators with events and transitions, and a busy particle emitter.</summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    private const float Frame = 1f / 60f;

    private World world = null!;
    private Animator[] animators = [];
    private ParticleEmitter emitter = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        using World.Scope scope = world.Enter();
        var controller = new AnimatorController();
        controller.AddParameter("speed", AnimatorParameterType.Float);
        controller.AddParameter("wave", AnimatorParameterType.Trigger);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Idle", 0.25f, loop: true).AddEvent(0.1f, nameof(Ticker.Tick));
        layer.AddState("Walk", 0.5f, loop: true).AddEvent(0.25f, nameof(Ticker.Tick));
        layer.AddState("Wave", 0.5f);
        layer.AddTransition("Idle", "Walk").When("speed", AnimatorConditionMode.Greater, 0.5f);
        layer.AddTransition("Walk", "Idle").When("speed", AnimatorConditionMode.Less, 0.5f);
        layer.AddAnyStateTransition("Wave").When("wave", AnimatorConditionMode.If);
        layer.AddTransition("Wave", "Idle").WithExitTime(1f);

        animators = new Animator[1000];
        for (int i = 0; i < animators.Length; i++)
        {
            SceneNode node = world.CreateNode("character");
            node.AddComponent<Ticker>();
            animators[i] = node.AddComponent<Animator>();
            animators[i].Controller = controller;
        }

        emitter = world.CreateNode("sparkles").AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 1000f;
        emitter.StartLifetime = 1f;
        emitter.Duration = 1f;
        emitter.MaxParticles = 2000;
        emitter.SizeOverLifetime = Curve.Linear(1f, 0f);
        for (int i = 0; i < 120; i++)
        {
            emitter.Simulate(Frame);
            AdvanceThousandAnimators();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>One frame of 1,000 animators; every few frames some change state or fire an event.</summary>
    [Benchmark]
    public void AdvanceThousandAnimators()
    {
        frame++;
        for (int i = 0; i < animators.Length; i++)
        {
            Animator animator = animators[i];
            if ((i + frame) % 97 == 0)
            {
                animator.SetFloat("speed", animator.GetFloat("speed") > 0.5f ? 0f : 1f);
            }
            else if ((i + frame) % 331 == 0)
            {
                animator.SetTrigger("wave");
            }

            animator.Advance(Frame);
        }
    }

    /// <summary>One frame of an emitter holding about 1,000 live particles, emitting and retiring about 17 a frame.</summary>
    [Benchmark]
    public void SimulateThousandParticles() => emitter.Simulate(Frame);

    public sealed class Ticker : Component
    {
        public int Ticks { get; private set; }

        public void Tick() => Ticks++;
    }
}
