namespace PlayIsles.Engine.Platform;

public static class WebClientExtensions
{
    extension(World world)
    {
        /// <summary>The world's web client; replace it with <c>SetService(new WebClient(world, handler))</c> to stub the network.</summary>
        public WebClient Web => world.GetService(static w => new WebClient(w));
    }
}
