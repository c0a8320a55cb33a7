using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Entities
{
    /// <summary>
    /// The common base of plain draggable objects: kind <see cref="ID.SIMPLE"/>, the standard release
    /// filter, pick-up and landing sounds with fall-backs, and the bin behaviour: an object thrown
    /// away comes back to where it started after five seconds, or is destroyed.
    /// </summary>
    public class IOSimple : IObject
    {
        /// <summary>How long a thrown-away object stays parked before it comes back.</summary>
        public const float RegenerateSeconds = 5f;

        public Vector3 changePosition = new(0f, 100f, 0f);
        public string? pickSound = string.Empty;
        public string? dropSound = string.Empty;
        public string DefaultPickSound = "book impact";
        public string DefaultDropSound = "light object drop impact";
        public string DefaultHeavySound = "heavy object impact sound";
        public bool respawnable = true;
        public bool isHeavySound;

        [NonSerialized]
        private bool comingBack;

        [NonSerialized]
        private bool parkedForReturn;

        [NonSerialized]
        private Routine? parking;

        /// <summary>True while the object waits out of sight to come back to its start.</summary>
        public bool IsParked => parkedForReturn;

        /// <summary>
        /// True while the object, back at its start, settles there: whatever would use it up then (a bin
        /// over which it started) is declined, or it would go round and round out of sight for good.
        /// </summary>
        public bool IsComingBack => comingBack;

        /// <summary>The scene's sound manager, or none outside a scene.</summary>
        protected SoundManager? SceneAudio => iSystem != null ? iSystem.Audio.OrNone() : null;

        /// <summary>Sets the kind and filter and turns the configured sound names into names that play (caching their clips).</summary>
        public override void Init()
        {
            id = ID.SIMPLE;
            onReleaseFilter.AddInteractors(
                ID.DELETE, ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES,
                ID.BASKET, ID.CHAIR, ID.DUSTBIN, ID.CONVEYOR_BELT, ID.GIFTPAPER, ID.GAP);
            ResolveSounds();
        }

        /// <summary>Turns the pick-up and landing sound names into names that play, with the fall-backs.</summary>
        protected void ResolveSounds()
        {
            SoundManager? audio = SceneAudio;
            pickSound = audio != null ? audio.GetAudioKey(pickSound, DefaultPickSound) : null;
            dropSound = audio != null ? audio.GetAudioKey(dropSound, isHeavySound ? DefaultHeavySound : DefaultDropSound) : null;
        }

        public override void PlayGroundHitSound() => PlayByName(dropSound);

        public override void PlayPickSound() => PlayByName(pickSound);

        /// <summary>Wear is left to the bin to hide; anything else comes back later or is destroyed.</summary>
        public override bool OnDump()
        {
            // Back at a start that lies over an open bin, the object would go round and round for good:
            // it stays where it came back, for a finger to take.
            if (ID.IsCharacterAsset(id) || comingBack)
            {
                return false;
            }

            if (respawnable)
            {
                Park(Regenerate());
                return true;
            }

            World.Destroy(Node);
            return true;
        }

        /// <summary>Parks the object out of sight for five seconds, then puts it back at its start and lets it settle there.</summary>
        public IEnumerator Regenerate()
        {
            // Parked objects belong to no holder: the holder frees its place and nothing carries the object around meanwhile.
            if (moveCoroutine is not null)
            {
                StopRoutine(moveCoroutine);
                moveCoroutine = null;
            }

            SetParent(null, null);
            Position -= changePosition;
            yield return WaitParked(RegenerateSeconds);
            CameBack();
        }

        /// <summary>
        /// A parked object comes back to its start at once and settles there, as it would after its
        /// wait: a scene left meanwhile then writes it on what takes it there, not held by nothing.
        /// </summary>
        public void ComeBackNow()
        {
            if (!parkedForReturn || parking is null)
            {
                return;
            }

            // Stopping the wait puts the object at its start (see WaitParked).
            StopRoutine(parking);
            parking = null;
            CameBack();
        }

        /// <summary>Starts a routine that parks the object out of sight and brings it back (<see cref="WaitParked"/>, then <see cref="CameBack"/>).</summary>
        protected void Park(IEnumerator away) => parking = StartRoutine(away);

        /// <summary>What follows the wait of a parked object, back at its start.</summary>
        protected virtual void CameBack() => SettleBack();

        /// <summary>Back at its start, the object settles where it lands, taken by nothing there that would use it up.</summary>
        protected void SettleBack()
        {
            comingBack = true;
            try
            {
                OnReleased();
            }
            finally
            {
                comingBack = false;
            }
        }

        /// <summary>
        /// A parked object is written where it will come back to, never where it waits: a scene left
        /// meanwhile would otherwise find it under the floor for good.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonNode? record = base.ToJSON(node);
            if (parkedForReturn && record is JsonObject written)
            {
                written["pos"] = JsonHelper.ToJson(StartPosition);
            }

            return record;
        }

        /// <summary>
        /// Waits out of sight, then stands at the start position again; stopped early (its node hidden
        /// or destroyed), it is put back at once, so it is never left below the scene.
        /// </summary>
        protected IEnumerator WaitParked(float seconds)
        {
            parkedForReturn = true;
            try
            {
                yield return Wait.Seconds(seconds);
            }
            finally
            {
                parkedForReturn = false;
                if (!IsDestroyed)
                {
                    Position = StartPosition;
                }
            }
        }

        private void PlayByName(string? sound)
        {
            SoundManager? audio = SceneAudio;
            if (!string.IsNullOrEmpty(sound) && audio != null)
            {
                audio.PlayOneShot(sound, 1f);
            }
        }
    }
}
