using System.Text.Json.Nodes;
using BrackwellCastle.Object;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// A burner of the stove: it takes one cooking vessel (and cutlery while it has none), which
    /// steams while the burner's knob is on; only that vessel leaving frees the burner and stops it.
    /// The vessel it holds, let go again where it stands, is its own and is taken again.
    /// </summary>
    public class IEBurnerShelf_Brackwell : IETableShelf_Brackwell
    {
        /// <summary>The vessel standing on the burner.</summary>
        [NonSerialized]
        public IOCookingVessel_Brackwell? forSteamEffect;

        /// <summary>The knob that serves this burner.</summary>
        public IOSwitchingFire_Brackwell? smokeChecking;

        /// <summary>A vessel stands on the burner.</summary>
        [NonSerialized]
        public bool onPlaceChecking;

        public override void Init()
        {
            base.Init();
            if (smokeChecking == null)
            {
                Log.Warning("Burner '" + Name + "' has no knob: vessels on it never steam.");
            }
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            bool free = iObject == null || ReferenceEquals(iObject, interactee);
            return free && interactee.id is ID.COOKING_VESSEL or ID.CUTLERY && base.OnHandleInteractee(interactee);
        }

        /// <summary>A vessel set on the burner, dropped or restored, is remembered and steams when the knob is on.</summary>
        public override void OnChildAttached(IEntity child)
        {
            if (iObject != null || child is not IObject { id: ID.COOKING_VESSEL } vessel)
            {
                return;
            }

            iObject = vessel;
            onPlaceChecking = true;
            forSteamEffect = vessel as IOCookingVessel_Brackwell;
            if (forSteamEffect != null && smokeChecking != null && smokeChecking.shouldSmokeCome)
            {
                forSteamEffect.BurnerVessel(true);
            }
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child == null || iObject == null || !ReferenceEquals(child, iObject))
            {
                return;
            }

            iObject = null;
            onPlaceChecking = false;
            if (forSteamEffect != null)
            {
                forSteamEffect.BurnerVessel(false);
            }

            forSteamEffect = null;
        }

        protected override void OnChildNotFound(JsonNode? record) => Log.Debug(GuidOf(record) + " Not Found");
    }
}
