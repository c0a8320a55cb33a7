namespace PlayIsles.Engine.UI;

public static class VideoWorldExtensions
{
    extension(World world)
    {
        /// <summary>The world's videos: the output that shows them and its reports.</summary>
        public VideoSystem Video => world.GetService(static w => new VideoSystem(w));
    }
}
