using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Cadrith
{
    /// <summary>A log for the bonfire: burnt, it is gone for three seconds (the fire burns longer meanwhile) and comes back where it lay.</summary>
    public class IOLogWood : IOSimple
    {
        public const float BurnSeconds = 3f;
        public const float IdleFlameLifetime = 1f;
        public const string BurnSound = "Audio/fire";

        public bool spawnable = true;
        public ParticleEmitter? particleEffect;

        [NonSerialized]
        public SceneNode? spawnObjects;

        [NonSerialized]
        public Vector3 spawnPosition;

        [NonSerialized]
        private bool burning;

        [NonSerialized]
        private AudioClip? burnClip;

        public bool IsBurning => burning;

        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.BONFIRE);
            spawnObjects = Node;
            spawnPosition = Node.Position;
            SoundManager? audio = SceneAudio;
            burnClip = audio != null ? audio.GetAudioClip(BurnSound) : null;
        }

        /// <summary>
        /// Burns the log with the fire's crackle. One that comes back waits out of sight, where the scene file writes it at its
        /// place, so leaving meanwhile loses no log; one that does not is hidden for good.
        /// </summary>
        public void TryDestroyLog()
        {
            if (burning)
            {
                return;
            }

            // On its own voice: the release sound of the drop that lit it would cut it on the scene's.
            OwnVoice.Play(this, SceneAudio, burnClip);

            if (!spawnable)
            {
                Node.SetActive(false);
                return;
            }

            if (particleEffect != null)
            {
                particleEffect.StartLifetime = BurnSeconds;
            }

            StartRoutine(Burn());
        }

        /// <summary>The fire settles back and the log lies at its first place again.</summary>
        public void setLog()
        {
            if (particleEffect != null)
            {
                particleEffect.StartLifetime = IdleFlameLifetime;
            }

            SetParent(null, null);
            Position = spawnPosition;

            // Back at its place, it is taken by nothing that would burn it at once: over the fire it would
            // go round and round out of sight.
            SettleBack();
        }

        private IEnumerator Burn()
        {
            burning = true;
            try
            {
                SetParent(null, null);
                StartPosition = spawnPosition;
                Position = spawnPosition - changePosition;
                yield return WaitParked(BurnSeconds);
            }
            finally
            {
                burning = false;
                if (!IsDestroyed)
                {
                    setLog();
                }
            }
        }
    }
}
