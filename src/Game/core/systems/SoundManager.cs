using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;

namespace Core.Systems
{
    /// <summary>
    /// The scene's effect player: clips are found by name among the built-in resources, cached for
    /// the scene, and played one at a time through one audio source.
    /// </summary>
    public class SoundManager : Component
    {
        [NonSerialized]
        public AudioSource? player;

        [NonSerialized]
        public Dictionary<string, AudioClip> Sounds = new(StringComparer.Ordinal);

        [NonSerialized]
        public bool audioDisabled;

        [NonSerialized]
        private AudioClip? lastPlayed;

        public void Init()
        {
            player = GetComponent<AudioSource>();
            if (player == null)
            {
                player = Node.AddComponent<AudioSource>();
            }

            Sounds = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        }

        /// <summary>The cached clip, or the built-in resource of that path (cached when found).</summary>
        public AudioClip? GetAudioClip(string? id)
        {
            if (string.IsNullOrEmpty(id))
            {
                return null;
            }

            if (Sounds.TryGetValue(id, out AudioClip? cached) && cached != null)
            {
                return cached;
            }

            AudioClip? clip = World.Resources.Load<AudioClip>(id);
            if (clip != null)
            {
                Sounds[id] = clip;
                return clip;
            }

            return null;
        }

        public AudioClip? GetAudioClip(string? id, string? defaultID)
        {
            AudioClip? clip = GetAudioClip(id);
            return clip != null ? clip : GetAudioClip(defaultID);
        }

        /// <summary>The name that plays: <paramref name="id"/> when it has a clip, else <paramref name="defaultID"/> when that has one, else none.</summary>
        public string? GetAudioKey(string? id, string? defaultID)
        {
            if (GetAudioClip(id) != null)
            {
                return id;
            }

            return GetAudioClip(defaultID) != null ? defaultID : null;
        }

        /// <summary>
        /// Stops whatever effect sounds and plays this one. While the scene is being entered nothing
        /// plays: objects settling and states set back under the loading panel are no one's action.
        /// </summary>
        public void PlayOneShot(AudioClip? clip, float volume)
        {
            if (clip == null || audioDisabled || player == null || SceneBuilder.IsChangingScene)
            {
                return;
            }

            lastPlayed = clip;
            player.Stop();
            player.Volume = volume;
            player.PlayOneShot(clip, 1f);
        }

        /// <summary>Plays a name something in this scene has already resolved; other names stay silent.</summary>
        public void PlayOneShot(string? id, float volume)
        {
            if (string.IsNullOrEmpty(id) || audioDisabled || !Sounds.TryGetValue(id, out AudioClip? clip))
            {
                return;
            }

            PlayOneShot(clip, volume);
        }

        public void SFXSounds(int status)
        {
            if (player != null)
            {
                player.Volume = status != 0 ? 1f : 0f;
            }
        }

        public IEnumerator DisableSoundFor(float sec)
        {
            if (player != null)
            {
                player.Volume = 0f;
            }

            audioDisabled = true;
            yield return Wait.Seconds(sec);
            audioDisabled = false;
            if (player != null)
            {
                player.Volume = 1f;
            }
        }

        public void Stop()
        {
            if (player != null)
            {
                player.Stop();
            }
        }

        /// <summary>Stops the effect only when the last one played is the clip of <paramref name="id"/>, so one object's sound never cuts another's.</summary>
        public void Stop(string? id)
        {
            if (player != null && lastPlayed != null && !string.IsNullOrEmpty(id) && Sounds.TryGetValue(id, out AudioClip? clip) && ReferenceEquals(clip, lastPlayed))
            {
                player.Stop();
                lastPlayed = null;
            }
        }

        public bool IsPlaying() => player != null && player.IsPlaying;
    }
}
