using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>
/// Exact 2D tests between world shapes. Boundaries belong to shapes: touching counts as overlapping.
/// Convex outlines use separating axes; other outlines fall back to edge crossings and containment.
/// </summary>
internal static class ShapeTests
{
    public static bool Contains(Shape shape, Vector2 point)
    {
        if (shape.IsCircle)
        {
            return Vector2.DistanceSquared(point, shape.Center) <= shape.Radius * shape.Radius;
        }

        return shape.IsConvex ? ConvexContains(shape.Points, point) : OutlineContains(shape.Points, point);
    }

    public static bool Overlaps(Shape a, Shape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float reach = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= reach * reach;
        }

        if (a.IsCircle)
        {
            return b.IsBox ? CircleOverlapsBox(a.Center, a.Radius, b.Points) : CircleOverlapsOutline(a.Center, a.Radius, b);
        }

        if (b.IsCircle)
        {
            return a.IsBox ? CircleOverlapsBox(b.Center, b.Radius, a.Points) : CircleOverlapsOutline(b.Center, b.Radius, a);
        }

        if (a.IsBox && b.IsBox)
        {
            return BoxesOverlap(a.Points, b.Points);
        }

        if (a.Points.Length == 0 || b.Points.Length == 0)
        {
            return false;
        }

        if (a.IsConvex && b.IsConvex)
        {
            return !HasSeparatingAxis(a.Points, b.Points) && !HasSeparatingAxis(b.Points, a.Points);
        }

        return OutlinesCross(a.Points, b.Points) || Contains(b, a.Points[0]) || Contains(a, b.Points[0]);
    }

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="direction"/> first meets the
    /// shape within <paramref name="maxDistance"/>. A ray starting inside hits at distance 0, facing back along the ray.
    /// </summary>
    public static bool Raycast(Shape shape, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        if (Contains(shape, origin))
        {
            distance = 0f;
            normal = -direction;
            return true;
        }

        return shape.IsCircle
            ? RaycastCircle(shape.Center, shape.Radius, origin, direction, maxDistance, out distance, out normal)
            : RaycastOutline(shape.Points, origin, direction, maxDistance, out distance, out normal);
    }

    public static bool IsConvex(ReadOnlySpan<Vector2> points)
    {
        int count = points.Length;
        if (count < 3)
        {
            return false;
        }

        bool positive = false;
        bool negative = false;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % count];
            Vector2 c = points[(i + 2) % count];
            float turn = Cross(b - a, c - b);
            positive |= turn > 0f;
            negative |= turn < 0f;
        }

        // A convex outline also winds around its inside exactly once.
        return positive != negative && MathF.Abs(WindingAngle(points)) < 2.5f * MathF.PI;
    }

    private static float WindingAngle(ReadOnlySpan<Vector2> points)
    {
        float total = 0f;
        int count = points.Length;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = points[(i + 1) % count] - points[i];
            Vector2 b = points[(i + 2) % count] - points[(i + 1) % count];
            total += MathF.Atan2(Cross(a, b), Vector2.Dot(a, b));
        }

        return total;
    }

    private static bool ConvexContains(ReadOnlySpan<Vector2> points, Vector2 point)
    {
        bool positive = false;
        bool negative = false;
        int count = points.Length;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[i + 1 == count ? 0 : i + 1];
            float side = Cross(b - a, point - a);
            positive |= side > 0f;
            negative |= side < 0f;
            if (positive && negative)
            {
                return false;
            }
        }

        return count > 0;
    }

    /// <summary>Even-odd rule, with points on an edge counted inside.</summary>
    private static bool OutlineContains(ReadOnlySpan<Vector2> points, Vector2 point)
    {
        bool inside = false;
        int count = points.Length;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[j];
            if (DistanceSquaredToSegment(point, a, b) == 0f)
            {
                return true;
            }

            if ((a.Y > point.Y) != (b.Y > point.Y))
            {
                float crossingX = a.X + ((point.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                if (point.X < crossingX)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    private static bool CircleOverlapsOutline(Vector2 center, float radius, Shape outline)
    {
        ReadOnlySpan<Vector2> points = outline.Points;
        if (points.Length == 0)
        {
            return false;
        }

        if (Contains(outline, center))
        {
            return true;
        }

        float radiusSquared = radius * radius;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            if (DistanceSquaredToSegment(center, points[j], points[i]) <= radiusSquared)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Separating axes for two parallelograms, from their centres and edge vectors: a box's half-width along an
    /// axis is half the sum of its edges' absolute projections, so no corner needs projecting.
    /// </summary>
    private static bool BoxesOverlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        Vector2 a1 = a[1] - a[0];
        Vector2 a2 = a[3] - a[0];
        Vector2 b1 = b[1] - b[0];
        Vector2 b2 = b[3] - b[0];
        Vector2 between = ((b[0] + b[2]) - (a[0] + a[2])) * 0.5f;
        return !SeparatesBoxes(Perpendicular(a1), between, a1, a2, b1, b2)
            && !SeparatesBoxes(Perpendicular(a2), between, a1, a2, b1, b2)
            && !SeparatesBoxes(Perpendicular(b1), between, a1, a2, b1, b2)
            && !SeparatesBoxes(Perpendicular(b2), between, a1, a2, b1, b2);
    }

    private static bool SeparatesBoxes(Vector2 axis, Vector2 between, Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2)
    {
        float reach = MathF.Abs(Vector2.Dot(a1, axis)) + MathF.Abs(Vector2.Dot(a2, axis)) + MathF.Abs(Vector2.Dot(b1, axis)) + MathF.Abs(Vector2.Dot(b2, axis));
        return MathF.Abs(Vector2.Dot(between, axis)) * 2f > reach;
    }

    /// <summary>The nearest point of a parallelogram to the centre, found in the box's own edge coordinates.</summary>
    private static bool CircleOverlapsBox(Vector2 center, float radius, ReadOnlySpan<Vector2> box)
    {
        Vector2 e1 = box[1] - box[0];
        Vector2 e2 = box[3] - box[0];
        float l1 = e1.LengthSquared();
        float l2 = e2.LengthSquared();
        if (l1 == 0f || l2 == 0f || MathF.Abs(Vector2.Dot(e1, e2)) > 1e-4f * MathF.Sqrt(l1 * l2))
        {
            // Flattened or sheared boxes take the general path.
            return CircleOverlapsOutline(center, radius, new Shape(box, isConvex: true));
        }

        Vector2 offset = center - box[0];
        float s = Math.Clamp(Vector2.Dot(offset, e1) / l1, 0f, 1f);
        float t = Math.Clamp(Vector2.Dot(offset, e2) / l2, 0f, 1f);
        Vector2 nearest = box[0] + (e1 * s) + (e2 * t);
        return Vector2.DistanceSquared(nearest, center) <= radius * radius;
    }

    private static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    private static bool HasSeparatingAxis(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        for (int i = 0, j = edges.Length - 1; i < edges.Length; j = i++)
        {
            Vector2 edge = edges[i] - edges[j];
            var axis = new Vector2(-edge.Y, edge.X);
            if (axis == Vector2.Zero)
            {
                continue;
            }

            Project(edges, axis, out float minA, out float maxA);
            Project(other, axis, out float minB, out float maxB);
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }

        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> points, Vector2 axis, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        foreach (Vector2 point in points)
        {
            float value = Vector2.Dot(point, axis);
            min = MathF.Min(min, value);
            max = MathF.Max(max, value);
        }
    }

    private static bool OutlinesCross(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        for (int i = 0, j = a.Length - 1; i < a.Length; j = i++)
        {
            for (int k = 0, l = b.Length - 1; k < b.Length; l = k++)
            {
                if (SegmentsTouch(a[j], a[i], b[l], b[k]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool SegmentsTouch(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q2 - q1, p1 - q1);
        float d2 = Cross(q2 - q1, p2 - q1);
        float d3 = Cross(p2 - p1, q1 - p1);
        float d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
        {
            return true;
        }

        return (d1 == 0f && OnSegment(q1, q2, p1))
            || (d2 == 0f && OnSegment(q1, q2, p2))
            || (d3 == 0f && OnSegment(p1, p2, q1))
            || (d4 == 0f && OnSegment(p1, p2, q2));
    }

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 point) =>
        point.X >= MathF.Min(a.X, b.X) && point.X <= MathF.Max(a.X, b.X)
        && point.Y >= MathF.Min(a.Y, b.Y) && point.Y <= MathF.Max(a.Y, b.Y);

    private static float DistanceSquaredToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        Vector2 edge = b - a;
        float lengthSquared = edge.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(point - a, edge) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(point, a + (edge * t));
    }

    private static bool RaycastCircle(Vector2 center, float radius, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        Vector2 toOrigin = origin - center;
        float b = Vector2.Dot(toOrigin, direction);
        float c = toOrigin.LengthSquared() - (radius * radius);
        float discriminant = (b * b) - c;
        distance = 0f;
        normal = Vector2.Zero;
        if (discriminant < 0f || b > 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        Vector2 outward = origin + (direction * t) - center;
        normal = radius > 0f ? outward / radius : -direction;
        return true;
    }

    private static bool RaycastOutline(ReadOnlySpan<Vector2> points, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector2.Zero;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j];
            Vector2 edge = points[i] - a;
            float denominator = Cross(direction, edge);
            if (denominator == 0f)
            {
                continue;
            }

            Vector2 toStart = a - origin;
            float t = Cross(toStart, edge) / denominator;
            float u = Cross(toStart, direction) / denominator;
            if (t >= 0f && t <= maxDistance && u >= 0f && u <= 1f && t < distance)
            {
                distance = t;
                normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                if (Vector2.Dot(normal, direction) > 0f)
                {
                    normal = -normal;
                }
            }
        }

        return distance <= maxDistance;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
