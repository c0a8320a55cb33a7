using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;

namespace Lorvik.Cadrith
{
    /// <summary>
    /// A waterfall turned on and off by taps. Only while it runs is its main collider on, so a glass
    /// held under it fills, and a cup standing under it fills as it comes on; the collider always
    /// follows the state, a restored one too.
    /// </summary>
    public class IEWaterFall : IOSimpleTap
    {
        public Color liquidColor;

        [NonSerialized]
        public BoxCollider? interact;

        [NonSerialized]
        public bool onTap;

        public override void Init()
        {
            interact = GetComponent<BoxCollider>();
            base.Init();
            id = ID.WATERFALL;
            ShowRunning();
        }

        public override void UpdateState()
        {
            base.UpdateState();
            ShowRunning();
        }

        /// <summary>As any tappable object, without the tap sound; its running sound is the positional one.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            foreach (IObject child in children)
            {
                if (child != null && child.IsOverlapPoint(worldPos))
                {
                    return false;
                }
            }

            currentState += 1;
            UpdateState();
            if (onTap)
            {
                FillCupsUnder();
            }

            return true;
        }

        private void FillCupsUnder()
        {
            foreach (IEntity entity in GetCastedInteractors())
            {
                if (entity is IOGlassCadrith cup && !cup.IsSelected)
                {
                    cup.FillUnderWater();
                }
            }
        }

        private void ShowRunning()
        {
            onTap = currentState != 0;
            if (interact != null)
            {
                interact.Enabled = onTap;
            }

            if (audio3D != null)
            {
                audio3D.Enabled = onTap;
            }
        }
    }
}
