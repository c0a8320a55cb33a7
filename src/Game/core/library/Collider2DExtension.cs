using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;

namespace Library.Extensions
{
    public static class Collider2DExtension
    {
        /// <summary>Copies the source's shape (a box's size, a polygon's points, a circle's radius), then its offset.</summary>
        public static void CopyFrom(this Collider dest, Collider source)
        {
            ArgumentNullException.ThrowIfNull(dest);
            ArgumentNullException.ThrowIfNull(source);
            switch (source)
            {
                case BoxCollider box when dest is BoxCollider destBox:
                    destBox.Size = box.Size;
                    break;
                case PolygonCollider polygon when dest is PolygonCollider destPolygon:
                    destPolygon.Points = [.. polygon.Points];
                    break;
                case CircleCollider circle when dest is CircleCollider destCircle:
                    destCircle.Radius = circle.Radius;
                    break;
            }

            dest.Offset = source.Offset;
        }

        /// <summary>Whether the two colliders' bounds meet, ignoring depth.</summary>
        public static bool IsOverlapping(this Collider a, Collider b)
        {
            ArgumentNullException.ThrowIfNull(a);
            ArgumentNullException.ThrowIfNull(b);
            Bounds first = a.Bounds;
            Bounds second = b.Bounds;
            first.SetMinMax(first.Min with { Z = -999f }, first.Max with { Z = 999f });
            return first.Intersects(second);
        }
    }
}
