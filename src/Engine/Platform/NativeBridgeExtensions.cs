namespace PlayIsles.Engine.Platform;

public static class NativeBridgeExtensions
{
    extension(World world)
    {
        /// <summary>The world's way into the native platform; a scripted platform unless replaced with <c>SetService(new NativeBridge(world, platform))</c>.</summary>
        public NativeBridge Native => world.GetService(static w => new NativeBridge(w));
    }
}
