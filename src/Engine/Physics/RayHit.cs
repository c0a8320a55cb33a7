using System.Numerics;

namespace PlayIsles.Engine.Physics;

/// <summary>Where a ray met a collider: the world point, the distance along the ray, and the surface normal there.</summary>
public readonly record struct RayHit(Collider? Collider, Vector2 Point, float Distance, Vector2 Normal)
{
    /// <summary>The hit collider's node, or none for an empty hit.</summary>
    public SceneNode? Node => Collider == null ? null : Collider.Node;
}
