using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Common.Scripts.CharacterCreator
{
    /// <summary>
    /// Plays a clip once on its own audio source; bound to animation events and buttons. An animation
    /// that sets back a restored state while the scene is being entered plays it silently.
    /// </summary>
    public class SoundTrigger : Component
    {
        [NonSerialized]
        public AudioSource? player;

        public void PlaySoundClip(AudioClip? clip)
        {
            if (SceneBuilder.IsChangingScene)
            {
                return;
            }

            if (player == null)
            {
                player = GetComponent<AudioSource>();
            }

            if (player != null && clip != null)
            {
                player.PlayOneShot(clip, 1f);
            }
            else if (player == null)
            {
                Log.Warning(Name + " has no audio source to play on");
            }
        }

        protected override void OnCreate()
        {
            AudioSource? own = GetComponent<AudioSource>();
            player = own.OrNone();
        }
    }
}
