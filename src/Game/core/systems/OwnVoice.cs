using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Core.Systems
{
    /// <summary>
    /// A clip an object plays on an audio source of its own node. The scene's effect player sounds one
    /// effect at a time, so a long sound that starts with a pick-up (a flush as its user is lifted, a
    /// drone taking off as it is touched) would be cut at once by the pick-up sound.
    /// </summary>
    public static class OwnVoice
    {
        /// <summary>Plays <paramref name="clip"/> once on the owner's audio source (added the first time), unless the scene's effects are switched off or the scene is being entered.</summary>
        public static void Play(Component owner, SoundManager? sceneAudio, AudioClip? clip)
        {
            ArgumentNullException.ThrowIfNull(owner);
            if (clip == null || !owner.Node.ActiveInHierarchy || SceneBuilder.IsChangingScene || (sceneAudio != null && (sceneAudio.audioDisabled || (sceneAudio.player != null && sceneAudio.player.Volume == 0f))))
            {
                return;
            }

            AudioSource? source = owner.GetComponent<AudioSource>();
            if (source == null)
            {
                source = owner.Node.AddComponent<AudioSource>();
            }

            source.PlayOneShot(clip, 1f);
        }
    }
}
