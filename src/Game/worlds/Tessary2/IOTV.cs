using Core;
using Core.Entities;
using Core.Systems;

namespace Lorvik.Tessary2
{
    /// <summary>The lounge television: each tap shows its next programme with its sound. Nothing is dropped onto it.</summary>
    public class IOTV : IOSimpleTap
    {
        /// <summary>
        /// Only the kind: the state count is the configured one and no programme is shown before the
        /// first tap. The programmes' sounds are still looked up, or a tap would play them silently.
        /// </summary>
        public override void Init()
        {
            id = ID.TV;
            SoundManager? audio = SceneAudio;
            foreach (AudioObject entry in taptapSounds ?? [])
            {
                if (entry is not null)
                {
                    entry.Key = audio != null ? audio.GetAudioKey(entry.Key, null) : null;
                }
            }
        }
    }
}
