using System.Numerics;
using Core.Entities;
using Library.Extensions;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;

namespace Lorvik.Grindlewick
{
    /// <summary>The closed and open touch shapes of the world's doors, cupboards and boxes.</summary>
    public static class DoorTouchShapes
    {
        public const string ClosedShapeName = "Close Door Touch Collider";

        /// <summary>
        /// A hidden child holding a copy of the object's touch shape as it stands now (the closed shape):
        /// it only stores the shape, being hidden it is never hit.
        /// </summary>
        public static PolygonCollider MakeClosedShape(IObject owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            SceneNode node = owner.World.CreateNode(ClosedShapeName, owner.Node);
            node.SetActive(false);
            PolygonCollider shape = node.AddComponent<PolygonCollider>();
            Collider touch = owner.TouchCollider;
            if (touch is BoxCollider box)
            {
                Vector2 half = box.Size / 2f;
                shape.Points = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
                shape.Offset = box.Offset;
            }
            else
            {
                shape.CopyFrom(touch);
            }

            return shape;
        }

        /// <summary>Applies the shape of <paramref name="state"/> unless it is the one applied last (<paramref name="applied"/>).</summary>
        public static void ApplyOnce(Collider touch, ref int applied, int state, PolygonCollider? shape)
        {
            if (applied == state || shape == null)
            {
                return;
            }

            applied = state;
            Apply(touch, shape);
        }

        /// <summary>The touch collider takes <paramref name="shape"/>: a polygon its points, a box the shape's extent.</summary>
        public static void Apply(Collider touch, PolygonCollider? shape)
        {
            ArgumentNullException.ThrowIfNull(touch);
            if (shape == null)
            {
                return;
            }

            if (touch is BoxCollider box)
            {
                Vector2 min = new(float.MaxValue);
                Vector2 max = new(float.MinValue);
                for (int i = 0; i < shape.PointCount; i++)
                {
                    Vector2 point = shape.GetPoint(i);
                    min = Vector2.Min(min, point);
                    max = Vector2.Max(max, point);
                }

                if (shape.PointCount > 0)
                {
                    box.Size = max - min;
                    box.Offset = shape.Offset + ((min + max) / 2f);
                }

                return;
            }

            touch.CopyFrom(shape);
        }
    }
}
