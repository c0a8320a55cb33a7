using System.Numerics;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>The place that holds one glass and fills it.</summary>
    public class IEMugHolder : IEntity
    {
        public Vector3 holdPoint;

        public override void Init() => id = ID.MUG_HOLDER;

        public virtual bool IsOccupied()
        {
            foreach (SceneNode child in Node.Children)
            {
                if (child.GetComponent<IObject>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsOccupied() || interactee.id != ID.GLASS)
            {
                return false;
            }

            interactee.SetParent(this, null);
            Vector3 target = holdPoint;
            RestPoint? rest = interactee.GetComponent<RestPoint>();
            if (rest != null)
            {
                target -= new Vector3(rest.restPoint, 0f);
            }

            interactee.MoveTo(target, null, isLocal: true);
            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
        }

        /// <summary>Lets the holder and its glass be reached (true) or not.</summary>
        public void EnableColliders(bool status)
        {
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = status;
            }

            foreach (SceneNode child in Node.Children)
            {
                IOGlass? glass = child.GetComponent<IOGlass>();
                if (glass != null)
                {
                    glass.TouchCollider.Enabled = status;
                }
            }
        }

        /// <summary>
        /// Fills the held glass with the liquid of the filler above <paramref name="juice"/>, or of
        /// the object this holder belongs to.
        /// </summary>
        public void FillGlass(SceneNode? juice)
        {
            ILiquidFiller? filler = juice != null ? juice.GetComponentInParent<ILiquidFiller>(includeInactive: true) : OwnersFiller();
            foreach (SceneNode child in Node.Children)
            {
                IOGlass? glass = child.GetComponent<IOGlass>();
                if (glass != null)
                {
                    StartRoutine(glass.FillIt());
                    glass.FillLiquid(filler, 0f);
                }
            }
        }

        private ILiquidFiller? OwnersFiller()
        {
            IObject? owner = GetComponentInParent<IObject>(includeInactive: true);
            return owner != null ? owner.GetComponentInChildren<ILiquidFiller>(includeInactive: true) : null;
        }
    }
}
