namespace PlayIsles.Engine.Platform;

public static class DeviceInfoExtensions
{
    extension(World world)
    {
        /// <summary>The device: model, memory, language, screen, reachability, local time.</summary>
        public DeviceInfo Device => world.GetService(static w => new DeviceInfo(w));
    }
}
