using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;

namespace Lorvik.Cadrith
{
    /// <summary>A dino's chair: it seats one dino; other objects are taken even on an occupied chair.</summary>
    public class IOChairDino : IOChair
    {
        [NonSerialized]
        public IObject? _child;

        public override void Init()
        {
            id = ID.DINOCHAIR;
            onReleaseFilter.AddInteractors(ID.DINO);
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (_child != null && _child.id == ID.DINO)
            {
                return false;
            }

            _child = interactee;
            Seating.Seat(this, interactee, restPoint, null, string.Empty);
            return true;
        }

        /// <summary>What the chair does not take falls to its foot, two units in front of it.</summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom)
            {
                return false;
            }

            interactee.ComeDownToFoot(this, Bottom, Node.Position.Z - 2f);
            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (ReferenceEquals(child, _child))
            {
                _child = null;
            }
        }

        /// <summary>The chair's record with the dino (or object) sitting on it now; the chair's own reading seats it again through this chair's handler.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node, HeldOptions.Seated);
    }
}
