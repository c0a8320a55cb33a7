using System.Text.Json.Nodes;
using Core;
using Core.Entities;

namespace BrackwellCastle.Entity
{
    /// <summary>A cutting board's top: it takes everything, remembers the last object set on it and keeps only the food in its record.</summary>
    public class IECuttingBoard_Brackwell : IETableShelf_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.CHOPPING_PAD;
        }

        /// <summary>The object last set on the board, dropped or restored with the scene.</summary>
        public override void OnChildAttached(IEntity child)
        {
            if (child is IObject held)
            {
                iObject = held;
            }
        }

        public override JsonNode? ToJSON(JsonNode? node) => EatablesRecord(node);
    }
}
