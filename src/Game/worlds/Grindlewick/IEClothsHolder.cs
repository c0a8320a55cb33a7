using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>The place behind a washing machine's door: it holds one towel or piece of wear at its hold point.</summary>
    public class IEClothsHolder : IEntity
    {
        public Vector3 holdPoint;

        public override void Init() => id = ID.IECLOTHS_HOLDER;

        /// <summary>True when a direct child, shown or hidden, carries an object.</summary>
        public bool IsOccupied() => HeldObject() != null;

        /// <summary>The object held, shown or hidden; none when empty.</summary>
        public IObject? HeldObject()
        {
            foreach (SceneNode child in Node.Children)
            {
                IObject? held = child.GetComponent<IObject>();
                if (held != null && !held.IsDestroyed)
                {
                    return held;
                }
            }

            return null;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsOccupied() || (interactee.id != ID.TOWEL && interactee.id != ID.BODY_WEAR))
            {
                return false;
            }

            interactee.SetParent(this, null);
            interactee.MoveTo(RestingPlace.Below(holdPoint, interactee), null, isLocal: true);
            return true;
        }
    }
}
