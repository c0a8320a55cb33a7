using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlayIsles.Engine.Physics;

namespace PlayIsles.Engine.Bench;

/// <summary>
/// Collider queries in a static scene of 5,000 colliders (boxes, some turned, and circles, about one unit
/// across) spread over 100 x 100 units: one box overlapping about 30 of them, and single points.
/// </summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    private const int ColliderCount = 5000;

    private readonly Collider[] results = new Collider[64];
    private readonly Vector2[] points = new Vector2[16];
    private World world = null!;
    private PhysicsWorld physics = null!;
    private BoxCollider query = null!;
    private int nextPoint;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        physics = world.Physics;
        var random = new Random(7);
        for (int i = 0; i < ColliderCount; i++)
        {
            SceneNode node = world.CreateNode("c");
            node.LocalPosition = new Vector3(Next(random, -50f, 50f), Next(random, -50f, 50f), random.Next(-5, 5));
            if (i % 3 == 0)
            {
                node.AddComponent<CircleCollider>().Radius = Next(random, 0.25f, 0.75f);
            }
            else
            {
                node.LocalEulerAngles = new Vector3(0f, 0f, i % 3 == 1 ? 0f : Next(random, 0f, 90f));
                node.AddComponent<BoxCollider>().Size = new Vector2(Next(random, 0.5f, 1.5f), Next(random, 0.5f, 1.5f));
            }
        }

        SceneNode queryNode = world.CreateNode("query");
        query = queryNode.AddComponent<BoxCollider>();
        query.Size = new Vector2(6.5f, 6.5f);
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(Next(random, -45f, 45f), Next(random, -45f, 45f));
        }

        int hits = physics.Overlap(query, ContactFilter.NoFilter, results);
        Console.WriteLine($"// overlap hits: {hits.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int OverlapBoxAmong5000() => physics.Overlap(query, ContactFilter.NoFilter, results);

    [Benchmark]
    public Collider? OverlapPointAmong5000()
    {
        nextPoint = (nextPoint + 1) & 15;
        return physics.OverlapPoint(points[nextPoint]);
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
