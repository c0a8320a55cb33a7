using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>Each tap adds one more object at the spawner's origin, with the spawner's sound.</summary>
    public class IOObjectSpawner : IObject
    {
        public const string DefaultSpawnSound = "Audio/ball box";

        public IObject? spawnObject;

        /// <summary>The sound of an object coming out; the ball box's pop unless the scene names another.</summary>
        public string? spawnSound = DefaultSpawnSound;

        [NonSerialized]
        private AudioClip? spawnClip;

        public override void Init()
        {
            id = ID.OBJECT_SPAWNER;
            isStatic = true;
            onReleaseFilter.Reset();
            spawnClip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(spawnSound) : null;
            if (spawnObject == null)
            {
                Log.Warning("Object spawner '" + Name + "' has no object to add.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (spawnObject == null)
            {
                return false;
            }

            IObject copy = World.Instantiate(spawnObject);
            PutAtOrigin(copy);
            MadeObjects.Register(copy, spawnObject, GetComponentInParent<InteractiveSystem>(includeInactive: true));
            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, spawnClip);
            return true;
        }

        /// <summary>
        /// The spawner's record with the held records: the objects still lying where it put them, which are under
        /// the spawner and not the scene, so the scene file alone would lose them.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, base.ToJSON(node), Node);
        }

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made != null)
                {
                    PutAtOrigin(made);
                    made.FromJSON(element);
                }
            }
        }

        private void PutAtOrigin(IObject made)
        {
            made.SetParent(this, null);
            made.LocalPosition = Vector3.Zero;
        }
    }
}
