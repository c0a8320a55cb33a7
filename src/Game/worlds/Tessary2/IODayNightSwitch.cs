using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Tessary2
{
    /// <summary>The switch that turns day into night and back; it ignores taps while its animation locks it.</summary>
    public class IODayNightSwitch : IOSimpleTap
    {
        /// <summary>The night sky, shown by the switch's own animation.</summary>
        public SceneNode? stars;

        [NonSerialized]
        private bool _canTap = true;

        /// <summary>False while the animator plays a state that locks the switch.</summary>
        public bool CanTap
        {
            get => _canTap;
            set => _canTap = value;
        }

        /// <summary>A tap on what lies on the switch is left to it; any other is taken, and turns the sky when the switch is free.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            foreach (IObject child in children)
            {
                if (child != null && child.IsOverlapPoint(worldPos))
                {
                    return false;
                }
            }

            if (CanTap)
            {
                currentState += 1;
                UpdateState();
            }

            return true;
        }

        public override void UpdateState() => base.UpdateState();
    }
}
