using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A box tapped open and shut whose compartments show only while it is open (a moment after it
    /// opens, until a moment after it closes). It stops whatever is let go in front of it at its foot,
    /// open or closed, and keeps what lies in its compartments with its own record, shown or not.
    /// </summary>
    public class IOMysteryBox : IOSimpleTap
    {
        public const string SlotsKey = "slots";

        public SceneNode[] Slots = [];
        public PolygonCollider? openDoorTouchCollider;

        [NonSerialized]
        public PolygonCollider? closeDoorTouchCollider;

        public float closeDuration;
        public float openDuration;

        [NonSerialized]
        private readonly LateSwitches slotSwitches = new();

        [NonSerialized]
        private int shapeState = -1;

        public override void Init()
        {
            base.Init();
            id = ID.MYSTERY_BOX;
            closeDoorTouchCollider = DoorTouchShapes.MakeClosedShape(this);
            foreach (SceneNode slot in Slots)
            {
                if (slot != null && !IsBelow(slot))
                {
                    Log.Warning("Mystery box '" + Name + "': compartment '" + slot.Name + "' is not inside it; what lies in it is saved only while it shows.");
                }
            }
        }

        public override void IUpdate()
        {
            if (currentState == 0)
            {
                DoorTouchShapes.ApplyOnce(TouchCollider, ref shapeState, 0, closeDoorTouchCollider);
                slotSwitches.Ask(false, closeDuration);
            }
            else if (currentState == 1)
            {
                DoorTouchShapes.ApplyOnce(TouchCollider, ref shapeState, 1, openDoorTouchCollider);
                slotSwitches.Ask(true, openDuration);
            }

            if (slotSwitches.TakeDue(out bool on))
            {
                foreach (SceneNode slot in Slots)
                {
                    if (slot != null)
                    {
                        slot.SetActive(on);
                    }
                }
            }
        }

        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom)
            {
                return false;
            }

            interactee.ComeDownToFoot(this, Bottom, Node.Position.Z - 1f);
            return true;
        }

        /// <summary>The tappable record, and "slots": per compartment inside the box, the records of the objects lying in it, hidden or shown.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            var slots = new JsonArray();
            foreach (SceneNode slot in Slots)
            {
                slots.Add(slot != null && IsBelow(slot) ? HeldRecords.Records(slot, HeldOptions.ManyWithHidden) : new JsonArray());
            }

            record[SlotsKey] = slots;
            return record;
        }

        /// <summary>The state, then each compartment's saved objects made again in it, in place of what it held.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if ((node as JsonObject)?[SlotsKey] is not JsonArray saved)
            {
                return;
            }

            for (int i = 0; i < Slots.Length && i < saved.Count; i++)
            {
                SceneNode slot = Slots[i];
                IEntity? holder = slot != null ? slot.GetComponent<IEntity>() : null;
                if (holder != null && saved[i] is JsonArray records)
                {
                    var held = new JsonObject { [RecordKeys.Children] = records.DeepClone() };
                    HeldRecords.Restore(holder, held, slot!, made => made.SetParent(holder, slot));
                }
            }
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            slotSwitches.Clear();
        }

        private bool IsBelow(SceneNode slot)
        {
            for (SceneNode? at = slot.Parent; at != null; at = at.Parent)
            {
                if (at == Node)
                {
                    return true;
                }
            }

            return false;
        }

    }
}
