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
            if (headWear)
            {
                headWear!.Sprite = null;
            }

            if (current is not HeadWear item || !item)
            {
                current = null;
                return;
            }

            HeadWear? copy = WearableCopy(item, owner, headWear ? headWear!.Node.Position : owner.Node.Position);
            current = null;
            if (copy)
            {
                Apply(copy!);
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

            if (current && character)
            {
                TakeOff(current!, character);
            }

            if (character)
            {
                SceneNode? anchor = headWear ? headWear!.Node : null;
                newHeadWear.SetParent(character, anchor);
                newHeadWear.SetSortingOrder(AnchorOrder);
                newHeadWear.MoveTo(System.Numerics.Vector3.Zero, null, isLocal: true);
            }

            current = newHeadWear;
            if (newHeadWear.id == ID.HEAD_WEAR_SPECIAL)
            {
                foreach (SpriteRenderer renderer in newHeadWear.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                {
                    renderer.SortingOrder = AnchorOrder;
                }

                if (character)
                {
                    character!.StartInVisible();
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
                foreach (SpriteRenderer renderer in removed.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                {
                    renderer.SortingOrder = 0;
                }

                if (character)
                {
                    character!.StartVisible();
                }
            }

            current = null;
        }

        public void ReInit(CharacterBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            character = owner;
            if (current)
            {
                current!.SetISystem(owner.iSystem ? owner.iSystem : null);
            }
        }

        private int AnchorOrder => headWear ? headWear!.SortingOrder : 0;
    }
}
