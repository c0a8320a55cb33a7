namespace PlayIsles.Engine.Audio;

public static class AudioWorldExtensions
{
    extension(World world)
    {
        /// <summary>The world's sound: master volume, output and voices.</summary>
        public AudioMixer Audio => world.GetService(static w => new AudioMixer(w));
    }
}
