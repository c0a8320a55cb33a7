using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>A rod towels hang on, any number of them, unfolded, 1.8 units below it; they are saved with it.</summary>
    public class IOHoldingRod : IOSimple
    {
        public const float HangDepth = 1.8f;

        private static readonly HeldOptions Towels = new() { Hidden = true, Include = static held => held is IOTowel };

        public override void Init()
        {
            id = ID.HOLDING_ROD;
            isStatic = true;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.id != ID.TOWEL)
            {
                return false;
            }

            interactee.SetParent(this, null);
            Vector3 local = interactee.LocalPosition;
            interactee.LocalPosition = local with { Z = 0f };
            Vector3 rod = Node.Position;
            Vector3 target = interactee.PositionAfterSettingBottom(rod.Y - HangDepth);
            target.Z = rod.Z;
            interactee.MoveTo(target, null, isLocal: false);
            return true;
        }

        /// <summary>The object record, "name" and the records of the towels hanging directly on the rod, switched off or not.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node, Towels);

        /// <summary>Each saved towel hangs on the rod again (unfolded), in place of what hung there; one that cannot be made is logged and skipped.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HeldRecords.Restore(this, node, Node, made => made.OnHandleInteractor(this));
        }
    }
}
