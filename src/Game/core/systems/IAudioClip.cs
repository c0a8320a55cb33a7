using PlayIsles.Engine.Audio;

namespace Core.Systems
{
    /// <summary>One keyed clip of a scene's sound library, with the volume it plays at.</summary>
    public class IAudioClip
    {
        public string key = string.Empty;
        public AudioClip? clip;
        public float volume = 1f;
    }
}
