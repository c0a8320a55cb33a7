/*
 * Checks the looping particle effect and the star spawner by stepping a test world frame by frame
 * and reading the results from the scene nodes. Sixty steps make one second, so intervals in
 * seconds turn into exact frame numbers. The helpers build each node while it is inactive, fill in
 * its fields and then activate it. The loop tests record the frames in which the emitter started,
 * while the star tests read position, alpha and the log.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.CommonProps;

public class AmbientEffectTests
{
    /// <summary>The frames (from 1) in which the effect was started, over <paramref name="frames"/> frames.</summary>
    private static List<int> PlayFrames(LoopParticleEffect loop, World world, int frames)
    {
        ParticleEmitter emitter = Expect.NotNull(loop.GetComponent<ParticleEmitter>());
        var played = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            world.Step();
            if (emitter.IsPlaying)
            {
                played.Add(frame);
                // Stopping and clearing here means that a playing emitter in the next frame can
                // only be a fresh start, not the rest of this one.
                emitter.Stop(clear: true);
            }
        }

        return played;
    }

    private static LoopParticleEffect Loop(World world, float interval, bool random = false)
    {
        SceneNode node = world.Node("Sparkles").Inactive();
        // With PlayOnEnable off, the loop component is the only thing that can start the emitter,
        // so the recorded frames are its doing.
        node.With<ParticleEmitter>(p => p.PlayOnEnable = false);
        LoopParticleEffect loop = node.AddComponent<LoopParticleEffect>();
        loop.interval = interval;
        loop.random = random;
        node.SetActive(true);
        return loop;
    }

    [Fact]
    public void A_loop_plays_its_effect_after_each_interval_and_every_frame_when_the_interval_is_not_positive()
    {
        using World world = GameTestWorld.Create();
        LoopParticleEffect everySecond = Loop(world, 1f);
        LoopParticleEffect always = Loop(world, -2f);

        // One second is 60 steps, so the starts show up in frames 61 and 121, and the next, 181,
        // lies beyond the 130 frames played. The other loop runs along unobserved meanwhile.
        List<int> seconds = PlayFrames(everySecond, world, 130);

        Assert.Equal([61, 121], seconds);
        Assert.Equal(10, PlayFrames(always, world, 10).Count);
    }

    [Fact]
    public void A_random_loop_waits_between_one_and_five_seconds_each_time()
    {
        using World world = GameTestWorld.Create();
        LoopParticleEffect loop = Loop(world, 0f, random: true);

        List<int> played = PlayFrames(loop, world, 60 * 40);

        Assert.True(played.Count >= 8);
        // Each start is paired with the one after it. One to five seconds is 60 to 300 frames,
        // with one extra frame allowed for rounding.
        foreach ((int earlier, int later) in played.Zip(played.Skip(1)))
        {
            Assert.InRange(later - earlier, 60, 301);
        }
    }

    [Fact]
    public void Stars_recycle_the_oldest_of_their_pool_inside_their_rectangle_and_fade_in_together()
    {
        using World world = GameTestWorld.Create();
        Template star = StarTemplate(world);
        SceneNode node = world.Node("Sky").Inactive();
        node.Position = new Vector3(0f, 0f, 40f);
        Stars stars = node.AddComponent<Stars>();
        stars.star = star;
        // With a pool of one, each new star has to reuse the same node, so its changing positions
        // show the recycling.
        stars.maxCount = 1;
        stars.minValues = new Vector2(-5f, 1f);
        stars.maxValues = new Vector2(5f, 4f);
        stars.timeBetweenSpawn = 0.1f;
        node.SetActive(true);
        world.Step(2);
        SceneNode only = Assert.Single(node.Children);
        Assert.Equal(0f, Expect.NotNull(only.GetComponent<SpriteRenderer>()).Color.A);

        var places = new HashSet<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            if (only.ActiveSelf)
            {
                places.Add(only.Position);
            }
        }

        stars.FadeInStars();
        world.Step(200);

        Assert.True(places.Count > 3);
        Assert.All(places, p => Assert.True(p.X >= -5f && p.X <= 5f && p.Y >= 1f && p.Y <= 4f && p.Z == 40f));
        Assert.InRange(Expect.NotNull(only.GetComponent<SpriteRenderer>()).Color.A, 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void Stars_with_an_empty_pool_or_no_template_place_nothing_and_say_so_once(int count, bool withTemplate)
    {
        using World world = GameTestWorld.Create();
        SceneNode node = world.Node("Sky").Inactive();
        Stars stars = node.AddComponent<Stars>();
        stars.star = withTemplate ? StarTemplate(world) : null;
        stars.maxCount = count;
        node.SetActive(true);

        // Thirty frames give the spawner many chances to repeat itself, so a single warning shows
        // that it speaks only once.
        world.Step(30);

        Assert.Empty(node.Children);
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.StartsWith("Stars on Sky", StringComparison.Ordinal));
    }

    private static Template StarTemplate(World world)
    {
        SceneNode source = world.CreateNode("Star");
        source.SetActive(false);
        source.AddComponent<SpriteRenderer>();
        Template template = Template.FromNode(source);
        // The template is taken first and the source then destroyed, so no stray star is left in
        // the world.
        world.DestroyImmediate(source);
        return template;
    }
}
