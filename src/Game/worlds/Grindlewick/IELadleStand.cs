using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>A stand with fixed slots on which ladles and spatulas hang, one a slot.</summary>
    public class IELadleStand : IEntity
    {
        private static readonly HeldOptions Ladles = new() { Include = static held => held is IOLadle };

        /// <summary>How far above the stand a tool let go is still hung on it: a child lets go over the stand, not among its hooks.</summary>
        public const float ToolReach = 1.4f;

        public Vector3[] slots = [];

        [NonSerialized]
        public HoldableLadle?[] ladles = [];

        [NonSerialized]
        public int slot;

        public override void Init()
        {
            id = ID.LADLE_STAND;
            ladles = new HoldableLadle?[slots.Length];
            DropReach.Grow(this, ToolReach);
        }

        /// <summary>Sets <see cref="slot"/> to the first free slot (true), or to the number of slots when all are taken.</summary>
        public bool IsSlotAvailable()
        {
            for (slot = 0; slot < ladles.Length; slot++)
            {
                if (ladles[slot] is null)
                {
                    return true;
                }
            }

            return false;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if ((interactee.id != ID.SPATULA && interactee.id != ID.LADLE) || interactee is not HoldableLadle tool || !IsSlotAvailable())
            {
                return false;
            }

            int taken = slot;
            ladles[taken] = tool;
            interactee.SetParent(this, null);
            interactee.MoveTo(SlotTarget(interactee, taken), null, isLocal: true);
            tool.SetStartRotation();
            return true;
        }

        /// <summary>A tool put back under the stand without a drop (a restored scene) takes the free slot it hangs nearest.</summary>
        public override void OnChildAttached(IEntity child)
        {
            if (child is not HoldableLadle tool || Array.IndexOf(ladles, tool) >= 0 || child is not IObject hung)
            {
                return;
            }

            int nearest = -1;
            float best = float.MaxValue;
            for (int i = 0; i < ladles.Length; i++)
            {
                float distance = ladles[i] is null ? (SlotTarget(hung, i) - hung.Node.LocalPosition).LengthSquared() : float.MaxValue;
                if (distance < best)
                {
                    best = distance;
                    nearest = i;
                }
            }

            if (nearest >= 0)
            {
                ladles[nearest] = tool;
            }
        }

        public override void OnChildRemoved(IEntity child)
        {
            for (slot = 0; slot < ladles.Length; slot++)
            {
                if (ReferenceEquals(ladles[slot], child))
                {
                    ladles[slot] = null;
                    return;
                }
            }
        }

        /// <summary>"name", and the records of the ladles hanging on the stand now.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, null, Node, Ladles);

        /// <summary>
        /// Hangs the saved ladles again, from slot 0, in place of what the stand's template brought; a
        /// saved ladle for which no slot is free is not kept, so a visit never adds one.
        /// </summary>
        public override void FromJSON(JsonNode? node)
        {
            if (!HeldRecords.Holds(node))
            {
                return;
            }

            foreach (IOLadle brought in GetComponentsInChildren<IOLadle>(includeInactive: true))
            {
                if (brought.Node.Parent == Node)
                {
                    brought.SetParent(null, null);
                    World.Destroy(brought.Node);
                }
            }

            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    continue;
                }

                made.FromJSON(element);
                if (made.parent != this && !OnHandleInteractee(made))
                {
                    Log.Warning("Ladle stand '" + Name + "' has no free slot for a saved " + made.Name + ": it is left out.");
                    made.SetISystem(null);
                    World.Destroy(made.Node);
                }
            }
        }

        private Vector3 SlotTarget(IObject tool, int index)
        {
            Vector3 target = slots[index];
            HoldPoint? point = tool.GetComponent<HoldPoint>();
            return point != null ? target - new Vector3(point.holdPoint, 0f) : target;
        }
    }
}
