using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;

namespace Lorvik.Grindlewick
{
    /// <summary>A gift stand: instruments go to its <see cref="baseLine"/> (less their rest point); they are saved with it.</summary>
    public class IOGiftsHolder : IOSimple
    {
        public float y;
        public Vector3 baseLine;
        public IOMusicInstrument? musicalInstrument;

        public override void Init()
        {
            id = ID.GIFT;
            isStatic = true;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.id != ID.MUSIC_INSTRUMENT)
            {
                return false;
            }

            musicalInstrument = interactee as IOMusicInstrument;
            interactee.SetParent(this, null);
            interactee.MoveTo(RestingPlace.Below(baseLine, interactee), null, isLocal: true);
            return true;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override void OnChildRemoved(IEntity child)
        {
            if (ReferenceEquals(child, musicalInstrument))
            {
                musicalInstrument = null;
            }
        }

        /// <summary>The stand's record with the held records: the instruments on it.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node);

        /// <summary>The saved instruments stand on it again, in place of what it held.</summary>
        public override void FromJSON(JsonNode? node) => HeldRecords.Restore(this, node, Node, Take);

        private void Take(IObject made)
        {
            made.SetParent(this, null);
            musicalInstrument = made as IOMusicInstrument;
        }
    }
}
