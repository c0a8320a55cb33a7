using System.Numerics;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Physics;

/// <summary>Small builders for collider scenes.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Box(this World world, string name, float x, float y, float z = 0f, float width = 1f, float height = 1f, float angle = 0f)
    {
        world.Node(name).With(out BoxCollider box);
        box.Node.LocalPosition = new Vector3(x, y, z);
        box.Node.LocalEulerAngles = new Vector3(0f, 0f, angle);
        box.Size = new Vector2(width, height);
        return box;
    }

    public static CircleCollider Circle(this World world, string name, float x, float y, float radius, float z = 0f)
    {
        world.Node(name).With(out CircleCollider circle);
        circle.Node.LocalPosition = new Vector3(x, y, z);
        circle.Radius = radius;
        return circle;
    }

    public static PolygonCollider Polygon(this World world, string name, params Vector2[] points)
    {
        world.Node(name).With(out PolygonCollider polygon);
        polygon.Points = points;
        return polygon;
    }

    /// <summary>The names of the first <paramref name="count"/> results, space-separated.</summary>
    public static string Names(Collider[] buffer, int count) => string.Join(' ', buffer.Take(count).Select(static c => c.Name));

    public static string Names(RayHit[] buffer, int count) => string.Join(' ', buffer.Take(count).Select(static h => Expect.NotNull(h.Collider).Name));
}
