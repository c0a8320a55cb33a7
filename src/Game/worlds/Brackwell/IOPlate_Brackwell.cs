using System.Text.Json.Nodes;
using Core;
using Core.Entities;

namespace BrackwellCastle.Object
{
    /// <summary>A castle plate: it carries a plate station, and what lies on that station is saved with the plate.</summary>
    public class IOPlate_Brackwell : IOSObject_Brackwell
    {
        public float localY;
        public float localZ;

        /// <summary>The plate's own station, which takes what is set on the plate.</summary>
        public IEntity? Station => CarriedStation.Of(this);

        public override void Init()
        {
            base.Init();
            id = ID.PLATE;
            onReleaseFilter.AddInteractors(ID.PLATE_CONTAINER);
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
