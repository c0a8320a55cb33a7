using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Cadrith
{
    /// <summary>A log for the bonfire: burnt, it is gone for three seconds (the fire burns longer meanwhile) and comes back where it lay.</summary>
    public class IOLogWood : IOSimple
    {
        public const float BurnSeconds = 3f;
        public const float IdleFlameLifetime = 1f;

        public bool spawnable = true;
        public ParticleEmitter? particleEffect;

        [NonSerialized]
        public SceneNode? spawnObjects;

        [NonSerialized]
        public Vector3 spawnPosition;

        [NonSerialized]
        private bool burning;

        public bool IsBurning => burning;

        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.BONFIRE);
            spawnObjects = Node;
            spawnPosition = Node.Position;
        }

        /// <summary>
        /// Burns the log. One that comes back waits out of sight, where the scene file writes it at its
        /// place, so leaving meanwhile loses no log; one that does not is hidden for good.
        /// </summary>
        public void TryDestroyLog()
        {
            if (burning)
            {
                return;
            }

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
            OnReleased();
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
