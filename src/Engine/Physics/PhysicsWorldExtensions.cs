/*
 * Reaches a world's PhysicsWorld through GetService, passing a factory that captures nothing.
 */
namespace PlayIsles.Engine.Physics;

public static class PhysicsWorldExtensions
{
    extension(World world)
    {
        /// <summary>The world's collider queries.</summary>
        public PhysicsWorld Physics => world.GetService(static w => new PhysicsWorld(w));
    }
}
