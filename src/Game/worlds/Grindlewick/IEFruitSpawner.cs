/*
 * Keeps a fruit under this node by making a random one from spawnObjects whenever none is held.
 * Init starts the first Spawn without delay, and OnUpdate starts later ones with a wait of
 * RefillSeconds once the node holds no object. The spawning flag keeps these routines from
 * overlapping, while warned ends refilling after a failed pick.
 */
using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace Lorvik.Grindlewick
{
    /// <summary>A fruit bowl or tree that makes a new fruit, chosen at random, whenever its last one is taken.</summary>
    public class IEFruitSpawner : IEntity
    {
        public const float RefillSeconds = 4f;
        public const string BlinkState = "blink";

        public SceneNode[] spawnObjects = [];
        public Vector3 spawnPosition;

        [NonSerialized]
        public Animator? spawnAnimator;

        [NonSerialized]
        public bool spawning;

        [NonSerialized]
        private SceneNode? lastSpawned;

        [NonSerialized]
        private bool warned;

        public override void Init()
        {
            id = ID.EMPTY;
            StartRoutine(Spawn(0f));
        }

        public override void OnChildAttached(IEntity child)
        {
            ArgumentNullException.ThrowIfNull(child);
            SpawnedCopy.KeepRestored(this, child, ref lastSpawned);
        }

        /// <summary>Shows that a fruit comes, waits <paramref name="time"/> seconds and makes it.</summary>
        public IEnumerator Spawn(float time)
        {
            // This is the animator of the fruit made last, so the blink plays there before the
            // next fruit exists.
            if (spawnAnimator != null && spawnAnimator.HasState(BlinkState))
            {
                spawnAnimator.Play(BlinkState);
            }

            // Raised before the wait, since the node stays empty throughout it and OnUpdate would
            // otherwise start another routine each frame.
            spawning = true;
            try
            {
                yield return Wait.Seconds(time);
                int count = spawnObjects is null ? 0 : spawnObjects.Length;
                // The upper bound is count, so an empty array must be ruled out before indexing;
                // drawing one null entry also counts as having no fruit.
                if (count == 0 || spawnObjects![World.Random.Range(0, count)] is not { } template || template == null)
                {
                    WarnOnce("has no fruit to make");
                    yield break;
                }

                lastSpawned = SpawnedCopy.Make(this, template, spawnPosition);
                spawnAnimator = lastSpawned.GetComponentInChildren<Animator>(includeInactive: true);
            }
            finally
            {
                // In a finally block so that the early exit clears the flag too.
                spawning = false;
            }
        }

        protected override void OnUpdate()
        {
            if (!spawning && iSystem != null && !warned && !SpawnedCopy.HoldsObject(Node))
            {
                StartRoutine(Spawn(RefillSeconds));
            }
        }

        private void WarnOnce(string what)
        {
            if (!warned)
            {
                // Besides limiting the log to one line, this stops OnUpdate from starting further
                // refills.
                warned = true;
                Log.Warning("Fruit spawner '" + Name + "' " + what + ".");
            }
        }
    }
}
