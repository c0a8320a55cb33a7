using System.Numerics;
using Core.StateManagement;
using PlayIsles.Engine.Physics;

namespace Core.Entities.Character_2
{
    /// <summary>
    /// Lying in bed: the touch box of a lying figure while asleep, and the box it had before given back on
    /// waking. The box keeps to the figure as it lies, a grown-up's included: reaching higher, it would
    /// take the touches meant for what stands on the window sill above the bed.
    /// </summary>
    public class CharacterStateSleep : CharacterState
    {
        public static readonly Vector2 SleepBoxSize = new(4f, 2f);
        public static readonly Vector2 SleepBoxOffset = new(-0.3f, 0f);

        [NonSerialized]
        public Vector2 originalSize;

        [NonSerialized]
        public Vector2 originalOffset;

        public override void OnInit(IObject? parent, bool isPlaying)
        {
            base.OnInit(parent, isPlaying);
            BoxCollider? box = GetComponent<BoxCollider>();
            touchCollider = box != null ? box : Node.AddComponent<BoxCollider>();
            touchCollider.Size = SleepBoxSize;
            touchCollider.Offset = SleepBoxOffset;
            touchCollider.Enabled = false;
        }

        /// <summary>
        /// Remembers the touch box the character comes with before it takes the sleep box: remembered
        /// afterwards, the "original" would be the sleep box itself and waking would keep it.
        /// </summary>
        public override void OnEnter(IState? previous, bool isPlaying)
        {
            if (character != null && character.TouchCollider is BoxCollider touch)
            {
                originalSize = touch.Size;
                originalOffset = touch.Offset;
            }

            base.OnEnter(previous, isPlaying);
        }

        public override void OnExit(IState? next, bool isPlaying)
        {
            base.OnExit(next, isPlaying);
            if (character != null && character.TouchCollider is BoxCollider touch)
            {
                touch.Size = originalSize;
                touch.Offset = originalOffset;
            }
        }
    }
}
