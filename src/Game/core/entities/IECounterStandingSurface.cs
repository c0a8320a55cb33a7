using System.Numerics;

namespace Core.Entities
{
    /// <summary>A counter top where everything stands at one x; each object gets a slightly different depth so that none hides another exactly.</summary>
    public class IECounterStandingSurface : IEGroundSurface
    {
        public float xPos = 0.3026193f;

        public override void Init() => id = ID.COUNTER_SURFACE;

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom)
            {
                return false;
            }

            interactee.SetParent(this, null);
            Vector3 target = LocalTargetOnTop(interactee);
            float z = localZ + World.Random.Range(-0.01f, 0.1f);
            interactee.MoveTo(new Vector3(xPos, target.Y, z), PlacementEasing(interactee), isLocal: true);
            return true;
        }
    }
}
