using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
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

        /// <summary>{"name", "children": each table top's record, in the order they stand below the table}.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            var children = new JsonArray();
            foreach (IETableTop top in TableTops())
            {
                children.Add(top.ToJSON(null));
            }

            return new JsonObject { ["name"] = Name, ["children"] = children };
        }

        public override void FromJSON(JsonNode? node)
        {
            if ((node as JsonObject)?["children"] is not JsonArray children)
            {
                return;
            }

            List<IETableTop> tops = TableTops();
            for (int i = 0; i < children.Count && i < tops.Count; i++)
            {
                tops[i].SetISystem(iSystem.OrNone());
                tops[i].FromJSON(children[i]);
            }
        }

        private List<IETableTop> TableTops() => GetComponentsInChildren<IETableTop>(includeInactive: true);
    }
}
