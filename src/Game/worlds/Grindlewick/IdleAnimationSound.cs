using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>Plays the sounds an idle animation names in its events, through an audio source of its own.</summary>
    public class IdleAnimationSound : IEntity
    {
        public AudioSource? audioSource;

        public override void Init()
        {
            if (audioSource == null)
            {
                audioSource = GetComponent<AudioSource>();
            }
        }

        /// <summary>An empty name clears the source's clip; any other plays the scene's clip of that name.</summary>
        public void PlayIdleAnimationSound(string sound)
        {
            if (audioSource == null)
            {
                Log.Warning($"'{Name}' has no audio source: the sound '{sound}' is not played.");
                return;
            }

            if (string.IsNullOrEmpty(sound))
            {
                audioSource.Clip = null;
                return;
            }

            AudioClip? clip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(sound) : null;
            if (clip == null)
            {
                Log.Warning($"'{Name}' finds no sound named '{sound}'.");
                return;
            }

            audioSource.Clip = clip;
            audioSource.Play();
        }
    }
}
