using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// One frame of a sky with a pool of 100 stars placed every frame and fading in, and ten particle
/// loops playing on their intervals. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the cleanup disposes the world.")]
public class AmbientEffectBenchmarks
{
    private World world = null!;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(new WorldOptions());
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        SceneNode picture = world.CreateNode("Star", dormant);
        picture.AddComponent<SpriteRenderer>();
        Template star = Template.FromNode(picture);
        world.DestroyImmediate(dormant);

        SceneNode sky = world.CreateNode("Sky");
        sky.SetActive(false);
        Stars stars = sky.AddComponent<Stars>();
        stars.star = star;
        stars.maxCount = 100;
        stars.minValues = new Vector2(-10f, 0f);
        stars.maxValues = new Vector2(10f, 5f);
        sky.SetActive(true);
        for (int i = 0; i < 10; i++)
        {
            SceneNode node = world.CreateNode("Loop " + i);
            node.SetActive(false);
            node.AddComponent<ParticleEmitter>().PlayOnEnable = false;
            node.AddComponent<LoopParticleEffect>().random = i % 2 == 0;
            node.SetActive(true);
        }

        world.Step(2);
        stars.FadeInStars();
        world.Step(600);
    }

    [Benchmark]
    public void SkyFrame() => world.Step();

    [GlobalCleanup]
    public void CleanUp() => world.Dispose();
}
