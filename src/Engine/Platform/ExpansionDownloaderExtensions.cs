namespace PlayIsles.Engine.Platform;

public static class ExpansionDownloaderExtensions
{
    extension(World world)
    {
        /// <summary>The world's expansion-data downloader (none available unless one was installed).</summary>
        public ExpansionDownloader Expansion => world.GetService(static _ => new ExpansionDownloader());
    }
}
