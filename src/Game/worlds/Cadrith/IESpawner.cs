/*
 * Keeps a spawner stocked by polling: each update checks whether the node holds an object and, if
 * not, starts the delayed Spawn routine. Init runs the same routine with zero delay for the first
 * copy. The spawning flag keeps OnUpdate from starting another refill while one is waiting.
 */
using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Cadrith
{
    /// <summary>A place that makes its one object again whenever it has been taken.</summary>
    public class IESpawner : IEntity
    {
        public const float RefillSeconds = 3f;

        public SceneNode? spawnObjects;
        public Vector3 spawnPosition;

        [NonSerialized]
        public bool spawning;

        [NonSerialized]
        private SceneNode? lastSpawned;

        /// <summary>
        /// Also read by OnUpdate: without it, a spawner with no object to make would start a
        /// fruitless routine about every three seconds.
        /// </summary>
        [NonSerialized]
        private bool warned;

        public override void Init()
        {
            id = ID.SIMPLE_PLATE;
            StartRoutine(Spawn(0f));
        }

        public override void OnChildAttached(IEntity child)
        {
            ArgumentNullException.ThrowIfNull(child);
            SpawnedCopy.KeepRestored(this, child, ref lastSpawned);
        }

        public IEnumerator Spawn(float time)
        {
            spawning = true;
            try
            {
                yield return Wait.Seconds(time);
                if (spawnObjects == null)
                {
                    if (!warned)
                    {
                        warned = true;
                        Log.Warning("Spawner '" + Name + "' has no object to make.");
                    }

                    yield break;
                }

                lastSpawned = SpawnedCopy.Make(this, spawnObjects, spawnPosition);
            }
            finally
            {
                // Reached on the early exit and when Make throws, too; left true, the flag would
                // block later refills in OnUpdate.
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
    }
}
