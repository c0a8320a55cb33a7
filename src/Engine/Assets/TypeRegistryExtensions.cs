namespace PlayIsles.Engine.Assets;

public static class TypeRegistryExtensions
{
    extension(World world)
    {
        /// <summary>The types the world's documents may create.</summary>
        public TypeRegistry Types => world.GetService(static _ => new TypeRegistry());
    }
}
