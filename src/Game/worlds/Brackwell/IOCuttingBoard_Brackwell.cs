using System.Text.Json.Nodes;
using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A castle cutting board: it carries a cutting station, is never set on another, and what lies on it is saved with it.</summary>
    public class IOCuttingBoard_Brackwell : IOSObject_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.SIMPLE;
            onReleaseFilter.RemoveInteractors(ID.CHOPPING_PAD);
        }

        public override void OnRegistered()
        {
            base.OnRegistered();
            CarriedStation.Register(this);
        }

        public override JsonNode? ToJSON(JsonNode? node) => CarriedStation.Write(this, base.ToJSON(node));

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            CarriedStation.Restore(this, node);
        }
    }
}
