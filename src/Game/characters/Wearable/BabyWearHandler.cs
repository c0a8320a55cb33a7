using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A baby's clothes slot: the worn wear's pictures are shown by the baby's own shirt and leg renderers.</summary>
    [Serializable]
    public class BabyWearHandler : WearableHandler
    {
        public const string MissingMessage = "BabyWear is missing in ";

        [NonSerialized]
        public BabyCharacterBehaviour? character;

        public SpriteRenderer? shirt;
        public SpriteRenderer? RULeg;
        public SpriteRenderer? LULeg;

        /// <summary>Puts on a copy of the slot's wear; a slot without one is an error and changes nothing.</summary>
        public void Init(BabyCharacterBehaviour baby)
        {
            ArgumentNullException.ThrowIfNull(baby);
            character = baby;
            if (current is not BabyWear item || item == null)
            {
                current = null;
                Log.Error(MissingMessage + baby.Name);
                return;
            }

            BabyWear worn = baby.World.Instantiate(item, null, baby.Node.Position, null);
            worn.Node.Name = item.Node.Name;
            current = null;
            worn.SetISystem(baby.iSystem.OrNone());
            Apply(worn);
        }

        /// <summary>The baby shows the new wear at once; the wear it had reappears at the baby and is pushed off.</summary>
        public bool Apply(BabyWear babyWear)
        {
            ArgumentNullException.ThrowIfNull(babyWear);
            if (current is BabyWear old && old != null && !ReferenceEquals(old, babyWear))
            {
                old.Node.SetActive(true);
                old.SetParent(null, null);
                if (character != null)
                {
                    old.Position = character.Node.Position;
                    old.LocalScaleLerped = Vector3.One;
                    character.OnObstructInteractee(old);
                }
            }

            BodyPieces.Show(shirt, babyWear.shirt);
            BodyPieces.Show(RULeg, babyWear.RULeg);
            BodyPieces.Show(LULeg, babyWear.LULeg);
            if (character != null)
            {
                babyWear.SetParent(character, null);
            }

            babyWear.Node.SetActive(false);
            current = babyWear;
            return true;
        }

        public void ReInit(BabyCharacterBehaviour baby)
        {
            ArgumentNullException.ThrowIfNull(baby);
            character = baby;
            if (current != null)
            {
                current.SetISystem(baby.iSystem.OrNone());
            }
        }
    }
}
