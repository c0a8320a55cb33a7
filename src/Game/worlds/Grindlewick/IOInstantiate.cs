using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>A dispenser: a finger that touches it takes a new item, chosen at random, straight away.</summary>
    public class IOInstantiate : IOSimple
    {
        public IObject[] Items = [];
        public string? spawnSound = string.Empty;

        [NonSerialized]
        private AudioClip? spawnClip;

        public override void Init()
        {
            base.Init();
            isStatic = true;
            SoundManager? audio = SceneAudio;
            spawnSound = audio != null && !string.IsNullOrEmpty(spawnSound) ? audio.GetAudioKey(spawnSound, null) : null;
            spawnClip = audio != null ? audio.GetAudioClip(spawnSound) : null;
            if (Items is null || Items.Length == 0)
            {
                Log.Warning("Dispenser '" + Name + "' has no items to hand out.");
            }
        }

        /// <summary>Makes an item at the touch point, registered in the scene, and hands it the finger.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            int count = Items is null ? 0 : Items.Length;
            if (count == 0 || iSystem == null || Items![World.Random.Range(0, count)] is not { } template || template == null)
            {
                return null;
            }

            // On the dispenser's own source: the new item's pick-up sound of this same touch would cut it on the scene's.
            OwnVoice.Play(this, SceneAudio, spawnClip);

            IObject copy = World.Instantiate(template, iSystem.Node, new Vector3(worldPoint, 0f), Quaternion.Identity);
            copy.Node.Name = template.Node.Name;
            if (copy is IOEatableItem food)
            {
                food.respawnable = false;
                food.spawnable = true;
            }

            foreach (IEntity entity in copy.GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                entity.SetISystem();
            }

            return copy.OnPointerDown(worldPoint, pointerId);
        }
    }
}
