using Character.Creator;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The head slot: the worn hat sits on the head's anchor in the anchor's drawing order.</summary>
    [Serializable]
    public class HeadWearHandler : WearableHandler
    {
        [NonSerialized]
        public CharacterBehaviour? character;

        /// <summary>The anchor on the rig's head.</summary>
        public SpriteRenderer? headWear;

        /// <summary>Puts on the saved or authored hat, as a copy of its own.</summary>
        public void Init(CharacterBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            character = owner;
            if (headWear != null)
            {
                headWear.Sprite = null;
            }

            if (current is not HeadWear item || item == null)
            {
                current = null;
                return;
            }

            HeadWear? copy = WearableCopy(item, owner, headWear != null ? headWear.Node.Position : owner.Node.Position);
            current = null;
            if (copy != null)
            {
                Apply(copy);
            }
        }

        /// <summary>The worn hat is pushed off, the new one glides onto the anchor; a special one fades the figure out behind it.</summary>
        public bool Apply(HeadWear newHeadWear)
        {
            ArgumentNullException.ThrowIfNull(newHeadWear);
            if (ReferenceEquals(current, newHeadWear) && newHeadWear.parent == character)
            {
                return true;
            }

            if (current != null && character != null)
            {
                TakeOff(current, character);
            }

            if (character != null)
            {
                SceneNode? anchor = headWear != null ? headWear.Node : null;
                newHeadWear.SetParent(character, anchor);
                newHeadWear.SetSortingOrder(AnchorOrder);
                newHeadWear.MoveTo(newHeadWear.id == ID.HEAD_WEAR_SPECIAL ? Covering(newHeadWear, character, anchor) : System.Numerics.Vector3.Zero, null, isLocal: true);
            }

            current = newHeadWear;
            if (newHeadWear.id == ID.HEAD_WEAR_SPECIAL)
            {
                foreach (SpriteRenderer renderer in newHeadWear.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                {
                    renderer.SortingOrder = AnchorOrder;
                }

                if (character != null)
                {
                    character.StartInVisible();
                }
            }

            return true;
        }

        /// <summary>The worn hat was taken off: a special one lets the figure fade back in.</summary>
        public void OnRemoveExternally(HeadWear removed)
        {
            if (removed == null || !ReferenceEquals(removed, current))
            {
                return;
            }

            if (removed.id == ID.HEAD_WEAR_SPECIAL)
            {
                removed.LocalScaleLerped = System.Numerics.Vector3.One;
                foreach (SpriteRenderer renderer in removed.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                {
                    renderer.SortingOrder = 0;
                }

                if (character != null)
                {
                    character.StartVisible();
                }
            }

            current = null;
        }

        public void ReInit(CharacterBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            character = owner;
            if (current != null)
            {
                current.SetISystem(owner.iSystem.OrNone());
            }
        }

        private int AnchorOrder => headWear != null ? headWear.SortingOrder : 0;

        /// <summary>
        /// Where under the head's anchor a costume stands on the wearer's feet: it covers the whole
        /// figure, so set on the head like a hat it would float its own height above the wearer. The
        /// anchor's scale (a grown-up's rig is drawn larger) sizes it with the figure.
        /// </summary>
        private static System.Numerics.Vector3 Covering(HeadWear costume, CharacterBehaviour wearer, SceneNode? anchor)
        {
            if (anchor == null || costume.MainCollider() is not { } box)
            {
                return System.Numerics.Vector3.Zero;
            }

            // Under the anchor at its own scale: a grown-up's larger rig makes it larger too.
            costume.LocalScale = System.Numerics.Vector3.One;
            System.Numerics.Vector3 head = anchor.Position;
            System.Numerics.Vector3 feet = anchor.InverseTransformPoint(new System.Numerics.Vector3(head.X, wearer.Bottom, head.Z));
            float ownBottom = (box.Offset.Y - (box.Size.Y / 2f)) * costume.LocalScale.Y;
            return new System.Numerics.Vector3(0f, feet.Y - ownBottom, 0f);
        }

        /// <summary>The creator puts the head wear of the record on (see <see cref="WearableHandler.PutOnFromCreator{T}"/>).</summary>
        public void ApplyHeadwear(HeadWearAsset asset)
        {
            ArgumentNullException.ThrowIfNull(asset);
            PutOnFromCreator<HeadWear>(asset.headWearGuid, character, headWear);
        }
    }
}
