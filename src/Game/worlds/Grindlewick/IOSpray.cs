/*
 * Puffs a spray's particles and sound in place of the usual pick sound. Init finds the emitter and
 * the sound key that PlayPickSound uses.
 */
using Core;
using Core.Systems;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>A perfume spray that puffs (its particles and its sound) when it is picked up.</summary>
    public class IOSpray : IOSimpleTap
    {
        public string? perfume = string.Empty;

        [NonSerialized]
        public ParticleEmitter? spray;

        public override void Init()
        {
            base.Init();
            // The search includes inactive children, so an emitter that starts hidden is found
            // too.
            spray = GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            SoundManager? audio = SceneAudio;
            perfume = audio != null ? audio.GetAudioKey(perfume, null) : null;
        }

        public override void PlayPickSound()
        {
            // Without an emitter the perfume sound is skipped as well.
            if (spray == null)
            {
                return;
            }

            spray.Play();
            SoundManager? audio = SceneAudio;
            if (!string.IsNullOrEmpty(perfume) && audio != null)
            {
                audio.PlayOneShot(perfume, 1f);
            }
        }
    }
}
