using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;

namespace Lorvik.Grindlewick
{
    /// <summary>A gift tray: instruments stand on its line, any number of them; they are saved with it.</summary>
    public class IOGifts : IOSimple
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
            Vector3 local = interactee.LocalPosition;
            interactee.LocalPosition = local with { Z = 0f };
            Vector3 target = interactee.PositionAfterSettingBottom(Node.Position.Y);
            target.Z = Node.Position.Z;
            interactee.MoveTo(target, null, isLocal: false);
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

        /// <summary>The tray's record with the held records: the instruments standing on it.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node);

        /// <summary>The saved instruments stand on the tray again, in place of what it held.</summary>
        public override void FromJSON(JsonNode? node) => HeldRecords.Restore(this, node, Node, Take);

        private void Take(IObject made)
        {
            made.SetParent(this, null);
            musicalInstrument = made as IOMusicInstrument;
        }
    }
}
