/*
 * Tests a particle emitter by stepping a world with fixed quarter-second frames, so that counts,
 * ages and cycle times can be worked out by hand. Emitter builds a configured component on a node,
 * the test steps frames or calls the emitter directly, and then reads its state. The expected
 * numbers rest on the settings in NewWorld and Emitter, so changing a rate, life or duration there
 * shifts them throughout.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    // Quarter-second frames, four particles a second and a one-second life: one particle a frame, four alive.
    private static World NewWorld(int seed = 7) => TestWorld.Create(TestWorld.Options with { FrameSeconds = 0.25, RandomSeed = seed });

    private static ParticleEmitter Emitter(World world, bool playOnEnable = true)
    {
        SceneNode node = world.CreateNode("sparkles");
        // The node stays inactive while the component is set up, so that enabling, and with it
        // PlayOnEnable, happens only when every setting is in place.
        node.SetActive(false);
        ParticleEmitter emitter = node.AddComponent<ParticleEmitter>();
        emitter.PlayOnEnable = playOnEnable;
        emitter.Duration = 2f;
        emitter.EmissionRate = 4f;
        emitter.StartLifetime = 1f;
        emitter.StartSpeed = 0f;
        node.SetActive(true);
        return emitter;
    }

    private static float YoungestAge(ParticleEmitter emitter)
    {
        // Without particles this value is returned unchanged, so callers make sure that some are
        // alive.
        float youngest = float.MaxValue;
        foreach (Particle p in emitter.Particles)
        {
            youngest = MathF.Min(youngest, p.Age);
        }

        return youngest;
    }

    [Fact]
    public void Turning_looping_off_mid_cycle_ends_emission_after_that_cycle_and_particles_finish_their_life()
    {
        using World world = NewWorld();
        ParticleEmitter emitter = Emitter(world);
        // Ten frames are 2.5 seconds; with a cycle of 2 seconds the emitter is 0.5 into its second
        // one.
        world.Step(10);
        Assert.Equal(4, emitter.ParticleCount);
        Assert.Equal(0.5f, emitter.CycleTime);

        emitter.Looping = false;
        // Five more frames reach 1.75 in the cycle, so it still emits. The sixth reaches 2 and
        // ends it.
        world.Step(5);
        Assert.True(emitter.IsEmitting);

        world.Step();
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsPlaying);
        Assert.Equal(4, emitter.ParticleCount);
        // An age of zero shows that the closing frame of the cycle still emitted its particle.
        Assert.Equal(0f, YoungestAge(emitter));

        // The four particles are 0, 0.25, 0.5 and 0.75 old, so one reaches its life of 1 in each
        // following frame. With three left the youngest is 0.25.
        int[] expected = [3, 2, 1, 0];
        foreach (int count in expected)
        {
            world.Step();
            Assert.Equal(count, emitter.ParticleCount);
            if (count > 0)
            {
                Assert.Equal(0.25f * (4 - count), YoungestAge(emitter));
            }
        }

        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_stopped_emitter_and_leaves_a_playing_one_alone()
    {
        using World world = NewWorld();
        ParticleEmitter emitter = Emitter(world);
        world.Step(3);

        emitter.Play();
        // Three frames of 0.25: Play on a playing emitter must not reset the cycle.
        Assert.Equal(0.75f, emitter.CycleTime);

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        Assert.False(emitter.IsEmitting);
        world.Step();
        // Stop without clearing lets living particles go on ageing, and no new one appears.
        Assert.Equal(3, emitter.ParticleCount);
        Assert.Equal(0.25f, YoungestAge(emitter));

        emitter.Play();
        Assert.True(emitter.IsEmitting);
        Assert.Equal(0f, emitter.CycleTime);
        world.Step();
        // The oldest particle reaches its full life in this frame while a new one is born, so the
        // count stays at three.
        Assert.Equal(3, emitter.ParticleCount);
        Assert.Equal(0f, YoungestAge(emitter));

        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Emitted_particles_take_overrides_and_move_with_frame_time_and_gravity()
    {
        using World world = NewWorld();
        // Not playing, so the only particles are those from the explicit Emit call.
        ParticleEmitter emitter = Emitter(world, playOnEnable: false);
        emitter.Gravity = new Vector3(0, -4, 0);
        emitter.SizeOverLifetime = Curve.Linear(1f, 0f);
        emitter.SizeMultiplier = 2f;

        emitter.Emit(2, new EmitParams { Position = new Vector3(1, 1, 0), Velocity = new Vector3(1, 0, 0), StartLifetime = 2f, StartColor = Color.Red });
        Assert.Equal(2, emitter.ParticleCount);
        Assert.Equal(2f, emitter.Particles[0].Size);
        world.Step();

        Particle p = emitter.Particles[0];
        Assert.Equal(new Vector3(1, -1, 0), p.Velocity);
        // Gravity changes the velocity first, by -4 * 0.25 = -1, and the new velocity then moves
        // the particle: 1 - 0.25 = 0.75. The other order would leave Y at 1.
        Assert.Equal(new Vector3(1.25f, 0.75f, 0), p.Position);
        Assert.Equal(0.25f, p.Age);
        Assert.Equal(Color.Red, p.Color);
        // After 0.25 of a 2 second life the curve reads 1 - 0.125 = 0.875, and the multiplier of 2
        // makes that 1.75.
        Assert.Equal(1f * (1f - 0.125f) * 2f, p.Size);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Emission_is_deterministic_per_seed_and_capped()
    {
        // Each call builds its own world, so the random numbers start afresh from the seed.
        static Vector3[] Velocities(int seed)
        {
            using World world = NewWorld(seed);
            ParticleEmitter emitter = Emitter(world);
            emitter.StartSpeed = 3f;
            // Four would be alive after six frames, so a count of three comes from the cap.
            emitter.MaxParticles = 3;
            world.Step(6);
            Assert.Equal(3, emitter.ParticleCount);
            return [.. emitter.Particles.ToArray().Select(p => p.Velocity)];
        }

        Assert.Equal(Velocities(1), Velocities(1));
        Assert.NotEqual(Velocities(1), Velocities(2));
        // The seed varies only the direction; the length stays at the start speed.
        Assert.All(Velocities(1), v => Assert.Equal(3f, v.Length(), 4));
    }

    [Fact]
    public void Disabling_clears_and_enabling_plays_again_when_asked()
    {
        using World world = NewWorld();
        ParticleEmitter emitter = Emitter(world);
        world.Step(2);

        emitter.Enabled = false;
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);

        // The helper left PlayOnEnable on, so enabling again starts the emitter without a call to
        // Play.
        emitter.Enabled = true;
        Assert.True(emitter.IsPlaying);
    }
}
