using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A table against a wall: an object let go between the wall's foot line and <see cref="tableHalf"/>
    /// above the table's origin is stood on the foot line, one depth in front. Its record holds only its
    /// table tops', and is written by the wrapper object that lists the table.
    /// </summary>
    public class IETable : IEWall
    {
        public float tableHalf;

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            float bottom = interactee.Bottom;
            if (!(bottom < Node.Position.Y + tableHalf && bottom > Bottom))
            {
                return false;
            }

            Vector3 target = interactee.PositionAfterSettingBottom(Bottom);
            interactee.MoveTo(new Vector3(target.X, target.Y, Node.Position.Z - depth), lerpFunction, isLocal: false);
            return true;
        }

        /// <summary>The table's tops work with the table's system: a wrapper lists only the table.</summary>
        public override void OnRegistered()
        {
            base.OnRegistered();
            foreach (IETableTop top in TableTops())
            {
                top.SetISystem(iSystem.OrNone());
            }
        }

        /// <summary>{"name", and its parts' records: each table top's record, in the order they stand below the table}.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return new JsonObject { [RecordKeys.Name] = Name, [RecordKeys.Children] = HeldRecords.PartRecords(TableTops()) };
        }

        public override void FromJSON(JsonNode? node) => HeldRecords.RestoreParts(this, node, TableTops());

        private List<IETableTop> TableTops() => GetComponentsInChildren<IETableTop>(includeInactive: true);
    }
}
