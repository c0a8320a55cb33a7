namespace PlayIsles.Engine.Assets;

public static class ResourceStoreExtensions
{
    extension(World world)
    {
        /// <summary>The world's built-in resources.</summary>
        public ResourceStore Resources => world.GetService(static w => new ResourceStore(w));
    }
}
