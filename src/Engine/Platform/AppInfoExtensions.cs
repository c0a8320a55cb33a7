namespace PlayIsles.Engine.Platform;

public static class AppInfoExtensions
{
    extension(World world)
    {
        /// <summary>The running app: folders, identity, quitting and opening links.</summary>
        public AppInfo App => world.GetService(static w => new AppInfo(w));
    }
}
