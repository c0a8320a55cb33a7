using System.Collections;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Core.Systems
{
    /// <summary>
    /// A scene's background audio: its own source, faded in on the first frame, and a library of
    /// keyed clips that stays silent for the scene's first two seconds.
    /// </summary>
    public class IAudioSystem : Component
    {
        /// <summary>How long a fresh scene keeps its library silent, so that settling objects make no noise.</summary>
        public const float StartupSilenceSeconds = 2f;

        [NonSerialized]
        public AudioSource? audioSource;

        public bool isMain;
        public AudioSource? music;
        public List<IAudioClip> library = [];
        public InteractiveSystem? interactiveSystem;

        /// <summary>Every library entry plays at volume 0 for <paramref name="sec"/> seconds, then at 1.</summary>
        public IEnumerator DisableSoundFor(float sec)
        {
            SetLibraryVolume(0f);
            yield return Wait.Seconds(sec);
            SetLibraryVolume(1f);
        }

        public void MuteSound() => SetVolume(audioSource, 0f);

        public void PlaySound() => SetVolume(audioSource, 1f);

        public void MuteSoundCallBack()
        {
            SetVolume(audioSource, 0f);
            SetVolume(SystemAudioSource(), 0f);
        }

        public void PlaySoundCallBack()
        {
            if (!isMain)
            {
                SetVolume(audioSource, 1f);
            }

            SetVolume(SystemAudioSource(), 1f);
        }

        public IAudioClip? GetIAudioClip(string key)
        {
            foreach (IAudioClip entry in library ?? [])
            {
                if (entry is not null && string.Equals(entry.key, key, StringComparison.Ordinal))
                {
                    return entry;
                }
            }

            return null;
        }

        /// <summary>The library clip of that key at the entry's volume.</summary>
        public void PlayOneShot(string key)
        {
            IAudioClip? entry = GetIAudioClip(key);
            if (entry is not null)
            {
                PlayOneShot(entry.clip, entry.volume);
            }
        }

        /// <summary>Plays the clip once over whatever else sounds.</summary>
        public void PlayOneShot(AudioClip? clip, float volume)
        {
            if (clip != null && audioSource != null)
            {
                audioSource.PlayOneShot(clip, volume);
            }
        }

        /// <summary>Remembers the scene's interactive system, whose own source the callbacks switch.</summary>
        public void OnSceneLoaded(SceneDelegate sceneDelegate, JsonNode? configData)
        {
            ArgumentNullException.ThrowIfNull(sceneDelegate);
            interactiveSystem = sceneDelegate.InteractiveSystem;
        }

        public void OnSceneUnload()
        {
        }

        protected override void OnCreate()
        {
            if (library is not null && library.Count > 0)
            {
                StartRoutine(DisableSoundFor(StartupSilenceSeconds));
            }

            audioSource = GetComponent<AudioSource>();
        }

        protected override void OnStart()
        {
            if (audioSource != null)
            {
                StartRoutine(FadeAudioSource.StartFade(audioSource, 1f, 1f));
            }
        }

        private static void SetVolume(AudioSource? source, float volume)
        {
            if (source != null)
            {
                source.Volume = volume;
            }
        }

        private AudioSource? SystemAudioSource() => interactiveSystem != null ? interactiveSystem.GetComponent<AudioSource>() : null;

        private void SetLibraryVolume(float volume)
        {
            foreach (IAudioClip entry in library ?? [])
            {
                if (entry is not null)
                {
                    entry.volume = volume;
                }
            }
        }
    }
}
