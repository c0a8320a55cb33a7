/*
 * Accepts a single glass or ice cream dropped on it and slides it to the hold point. Occupancy is
 * looked up afresh through MugHolderRecord on each query, and iObj merely remembers the last find
 * until that object leaves. Saving and loading go through the same helper.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>The holder a drink machine carries: it takes one glass or one ice cream.</summary>
    public class Derived_IEMugHolder : IEMugHolder
    {
        /// <summary>The object found in the holder by the last <see cref="IsOccupied"/> that found one.</summary>
        [NonSerialized]
        public IObject? iObj;

        public override bool IsOccupied()
        {
            IObject? held = MugHolderRecord.Held(this);
            if (held == null)
            {
                return false;
            }

            // Set only on a find: an empty result leaves the earlier value, and accepting a drop
            // does not set it until the next query.
            iObj = held;
            return true;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsOccupied() || (interactee.id != ID.ICECREAM && interactee.id != ID.GLASS))
            {
                return false;
            }

            interactee.SetParent(this, null);
            Vector3 target = holdPoint;
            RestPoint? rest = interactee.GetComponent<RestPoint>();
            if (rest != null)
            {
                // Shifts the origin so that the rest point lands on holdPoint: holdPoint y 1 with
                // restPoint y -0.5 gives a target y of 1.5.
                target -= new Vector3(rest.restPoint, 0f);
            }

            interactee.MoveTo(target, null, isLocal: true);
            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (ReferenceEquals(child, iObj))
            {
                iObj = null;
            }
        }

        public override JsonNode? ToJSON(JsonNode? node) => MugHolderRecord.Write(this);

        public override void FromJSON(JsonNode? node) => MugHolderRecord.Read(this, node);
    }
}
