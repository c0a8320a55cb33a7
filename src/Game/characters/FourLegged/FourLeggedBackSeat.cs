using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine.Json;
using PlayIsles.Engine;
using QuabPlugin;

namespace Core.Entities.FourLegged
{
    /// <summary>The saddle of an animal: one character rides there, and the animal plays its state for a rider sitting down.</summary>
    public class FourLeggedBackSeat : FourLeggedPart
    {
        /// <summary>How far above the saddle a character let go is still seated: a child lets go over the saddle, not on it.</summary>
        public const float RiderReach = 1.4f;

        [NonSerialized]
        public IObject? child;

        public string AnimStateAfterSitting = string.Empty;

        [NonSerialized]
        public bool callingFromJSON;

        /// <summary>The rider, or none.</summary>
        public IObject? Rider => child.OrNone();

        [NonSerialized]
        private bool reaching;

        public override void Init()
        {
            id = ID.FOUR_LEGGED_BACKSEAT;
            if (!reaching)
            {
                reaching = true;
                DropReach.Grow(this, RiderReach);
            }
        }

        /// <summary>Takes one character (babies and animals are refused) onto the seat; the character then sits down.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            FourLeggedBehaviour? owner = Owner();
            if (child != null || interactee == null || interactee.id != ID.CHARACTER || (!callingFromJSON && owner != null && owner.StandsInPalette))
            {
                return false;
            }

            interactee.SetParent(this, null);
            if (callingFromJSON)
            {
                interactee.LocalPosition = Vector3.Zero;
            }
            else
            {
                interactee.MoveTo(Vector3.Zero, null, true);
            }

            interactee.LocalRotation = Quaternion.Identity;
            child = interactee;
            interactee.LocalScaleLerped = Vector3.One;
            Stub.Log("Placed_On_Four_Legged   Name  " + Name + "Entity   " + interactee.Name);
            PlayOnAnimal(AnimStateAfterSitting);
            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child is not IObject leaving || this.child == null || !ReferenceEquals(leaving, this.child))
            {
                return;
            }

            leaving.LocalScaleLerped = Vector3.One;
            this.child = null;
            leaving.LocalRotation = Quaternion.Identity;
        }

        /// <summary>
        /// How a rider's saved seat names this one: its animal's key and its own name, since the seat
        /// is made with every copy of the animal and has no template of its own.
        /// </summary>
        public override string GetPrefabGuidForStaticObject()
        {
            FourLeggedBehaviour? owner = Owner();
            return owner != null ? owner.PreferredGuid + "/" + Name : base.GetPrefabGuidForStaticObject();
        }

        /// <summary>{"child": the rider's template GUID}; nothing without a rider.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
            => HeldRecords.Put(node, child, HeldOptions.ByTemplate);

        /// <summary>Makes the named rider again and seats it at once; an unknown GUID leaves the seat empty.</summary>
        public override void FromJSON(JsonNode? node)
        {
            callingFromJSON = true;
            try
            {
                HeldRecords.Restore(this, node, null, made => OnHandleInteractee(made), HeldOptions.ByTemplate);
            }
            finally
            {
                callingFromJSON = false;
            }
        }
    }
}
