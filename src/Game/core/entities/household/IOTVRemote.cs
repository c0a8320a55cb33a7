using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>The remote: a tap plays its sound and steps its television to the next picture.</summary>
    public class IOTVRemote : IOSimple
    {
        public IOTV? tv;

        public override void Init()
        {
            base.Init();
            id = ID.TV_REMOTE;
            onReleaseFilter.AddInteractors(ID.CHARACTER_HAND);
            if (tv == null && iSystem != null)
            {
                // A remote made from a template cannot name the scene's set: it takes the set of its scene.
                tv = iSystem.GetComponentInChildren<IOTV>(includeInactive: true);
            }

            if (tv == null)
            {
                Log.Warning("Remote '" + Name + "' has no television: a tap only plays its sound.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            PlaySound();
            if (tv != null)
            {
                tv.currentState += 1;
                tv.UpdateState();
            }

            return true;
        }

        public void PlaySound()
        {
            SoundManager? audio = SceneAudio;
            if (audio != null && !string.IsNullOrEmpty(pickSound))
            {
                audio.PlayOneShot(pickSound, 1f);
            }
        }

        /// <summary>Picked up silently: its sound belongs to the button press.</summary>
        public override void PlayPickSound()
        {
        }
    }
}
