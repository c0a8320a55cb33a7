/*
 * Compares the physics queries with a brute-force check over a random scene of boxes, circles and
 * polygons. Each round runs point and collider queries, then moves, hides and adds colliders so
 * the next round meets a changed grid. Both sides are turned into one string of names, so the
 * comparison covers the order of the hits as well as the set.
 */
using System.Numerics;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Physics;

/// <summary>The grid must find exactly what testing every collider would, however the scene grows, moves and shrinks.</summary>
public sealed class BroadPhaseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Queries_find_what_testing_every_collider_finds(int seed)
    {
        using World world = TestWorld.Create();
        // The seed fixes the sequence of draws, so a failing row can be run again. Adding or
        // reordering a draw anywhere below changes the whole scene.
        var random = new Random(seed);
        var colliders = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            colliders.Add(AddRandom(world, random, i));
        }

        // Room for every collider, so these results are not cut off; it is replaced after each
        // round as the list grows.
        var buffer = new Collider[colliders.Count];
        var shortBuffer = new Collider[3];
        for (int round = 0; round < 4; round++)
        {
            for (int q = 0; q < 40; q++)
            {
                var point = new Vector2(Next(random, -60f, 60f), Next(random, -60f, 60f));
                int count = world.Physics.OverlapPointAll(point, ContactFilter.NoFilter, buffer);
                Assert.Equal(Expected(colliders, c => c.Contains(point)), PhysicsFixture.Names(buffer, count));

                Collider query = colliders[random.Next(colliders.Count)];
                // The random pick may be a collider hidden in an earlier round; those are skipped
                // as the query shape.
                if (query.IsActiveAndEnabled)
                {
                    // The query collider overlaps itself, so it has to be left out of the expected
                    // hits.
                    string expected = Expected(colliders, c => !ReferenceEquals(c, query) && ExactOverlap(query, c));
                    count = world.Physics.Overlap(query, ContactFilter.NoFilter, buffer);
                    Assert.Equal(expected, PhysicsFixture.Names(buffer, count));

                    // Cut to a short buffer, the query reads the grid's cells in order and stops early: the same first hits.
                    count = world.Physics.Overlap(query, ContactFilter.NoFilter, shortBuffer);
                    Assert.Equal(string.Join(' ', expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(shortBuffer.Length)), PhysicsFixture.Names(shortBuffer, count));
                }
            }

            // Move a third (some in depth only, which reorders them within their cells, some a little, keeping
            // some of their cells), hide a few, add more (with some huge ones), so the grid is updated and rebuilt.
            foreach (Collider collider in colliders.Where((_, i) => i % 3 == round % 3))
            {
                collider.Node.LocalPosition += random.Next(4) switch
                {
                    0 => new Vector3(0f, 0f, random.Next(-3, 4)),
                    1 => new Vector3(Next(random, -1f, 1f), Next(random, -1f, 1f), random.Next(-1, 2)),
                    _ => new Vector3(Next(random, -20f, 20f), Next(random, -20f, 20f), 0f),
                };
            }

            // Nothing switches these back on, so hidden colliders build up over the rounds. One is
            // hidden through the component and the other through its node, and queries must leave
            // out both.
            colliders[random.Next(colliders.Count)].Enabled = false;
            colliders[random.Next(colliders.Count)].Node.SetActive(false);
            // The rounds query 600, 900, 1500 and 2400 colliders in turn.
            for (int i = 0; i < 300 * (round + 1); i++)
            {
                colliders.Add(AddRandom(world, random, colliders.Count));
            }

            buffer = new Collider[colliders.Count];
        }
    }

    /// <summary>
    /// Tests the two exact shapes directly, without the grid, which makes it the reference for the
    /// collider queries.
    /// </summary>
    private static bool ExactOverlap(Collider a, Collider b) => ShapeTests.Overlaps(a.GetShape(), b.GetShape());

    /// <summary>
    /// Hits are listed by rising z, with equal depths settled by InstanceId. Depths are often equal
    /// because AddRandom draws only seven whole values.
    /// </summary>
    private static string Expected(List<Collider> colliders, Func<Collider, bool> keep) =>
        string.Join(' ', colliders.Where(c => c.IsActiveAndEnabled && keep(c)).OrderBy(c => c.Node.Position.Z).ThenBy(c => c.InstanceId).Select(c => c.Name));

    private static Collider AddRandom(World world, Random random, int index)
    {
        float x = Next(random, -50f, 50f);
        float y = Next(random, -50f, 50f);
        float z = random.Next(-3, 4);
        // About one in fifty is 30 to 200 units across, against at most 4 for the rest, so a few
        // colliders cover much of the scene.
        float size = random.Next(50) == 0 ? Next(random, 30f, 200f) : Next(random, 0.1f, 4f);
        string name = "c" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (random.Next(3))
        {
            case 0:
                return world.Box(name, x, y, z, size, Next(random, 0.1f, 4f), Next(random, 0f, 360f));
            case 1:
                return world.Circle(name, x, y, size * 0.5f, z);
            default:
                // The fourth point dents the top edge down to 0.3 of the height, making the
                // outline concave. A point in the dent is inside the bounds but outside the shape,
                // so a bounds check alone would report a false hit.
                PolygonCollider polygon = world.Polygon(name, new(0f, 0f), new(size, 0f), new(size, size), new(size * 0.5f, size * 0.3f), new(0f, size));
                polygon.Node.LocalPosition = new Vector3(x, y, z);
                return polygon;
        }
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
