using Character.Creator;
using System.Numerics;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The eye slot: the worn glasses sit on the face's anchor in its drawing order.</summary>
    [Serializable]
    public class EyeWearHandler : WearableHandler
    {
        [NonSerialized]
        public CharacterBehaviour? character;

        /// <summary>The anchor on the rig's face.</summary>
        public SpriteRenderer? eyeWear;

        public EyeWear? customEyeWear;

        public void Init(CharacterBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            character = owner;
            if (current is not EyeWear item || item == null)
            {
                current = null;
                return;
            }

            EyeWear? copy = WearableCopy(item, owner, eyeWear != null ? eyeWear.Node.Position : owner.Node.Position);
            current = null;
            if (copy != null)
            {
                Apply(copy);
            }
        }

        /// <summary>The worn glasses are pushed off; the new ones glide onto the anchor at full size.</summary>
        public bool Apply(EyeWear newEyeWear)
        {
            ArgumentNullException.ThrowIfNull(newEyeWear);
            if (ReferenceEquals(current, newEyeWear) && newEyeWear.parent == character)
            {
                return true;
            }

            if (current != null && character != null)
            {
                TakeOff(current, character);
            }

            if (character != null)
            {
                if (eyeWear != null)
                {
                    eyeWear.Sprite = null;
                }

                newEyeWear.SetParent(character, eyeWear != null ? eyeWear.Node : null);
                newEyeWear.SetSortingOrder(eyeWear != null ? eyeWear.SortingOrder : 0);
                newEyeWear.MoveTo(Vector3.Zero, null, isLocal: true);
                newEyeWear.LocalScaleLerped = Vector3.One;
            }

            current = newEyeWear;
            return true;
        }

        public void OnRemoveExternally(EyeWear removed)
        {
            if (removed == null)
            {
                return;
            }

            removed.LocalScaleLerped = Vector3.One;
            if (ReferenceEquals(removed, current))
            {
                current = null;
            }
        }

        public void FromJSON(JsonNode? node)
        {
            if (character != null)
            {
                FromJSON<EyeWear>(node, character);
            }
        }

        public string? TryGetGuid() => customEyeWear != null ? customEyeWear.prefabGuid : null;

        public void ReInit(CharacterBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            character = owner;
            if (current != null)
            {
                current.SetISystem(owner.iSystem.OrNone());
            }
        }

        /// <summary>The creator puts the eye wear of the record on (see <see cref="WearableHandler.PutOnFromCreator{T}"/>).</summary>
        public void ApplyEyeWear(EyeWearAsset asset)
        {
            ArgumentNullException.ThrowIfNull(asset);
            PutOnFromCreator<EyeWear>(asset.eyeWearGuid, character, eyeWear);
        }
    }
}
