using Character.Creator;
using System.Numerics;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>
    /// The body slot: the worn body wear's pieces are shown by the character's own body renderers,
    /// and the body wear itself lies hidden under the character until another replaces it.
    /// </summary>
    [Serializable]
    public class BodyWearHandler : WearableHandler
    {
        public const string MissingMessage = "BodyWear is missing in ";

        [NonSerialized]
        public CharacterBehaviour? character;

        public SpriteRenderer? RSBlade;
        public SpriteRenderer? RUHand;
        public SpriteRenderer? RLHand;
        public SpriteRenderer? RGlove;
        public SpriteRenderer? LSBlade;
        public SpriteRenderer? LUHand;
        public SpriteRenderer? LLHand;
        public SpriteRenderer? LGlove;
        public SpriteRenderer? shirt;
        public SpriteRenderer? lowerBody;
        public SkinnedSprite? cape;
        public SkinnedSprite? drape;
        public SpriteRenderer? RULeg;
        public SpriteRenderer? RLLeg;
        public SpriteRenderer? RFoot;
        public SpriteRenderer? LULeg;
        public SpriteRenderer? LLLeg;
        public SpriteRenderer? LFoot;

        // A saved GUID that named no body wear this game knows (a bundle not installed, a user-made
        // file gone): the character keeps what it wears, and the GUID is written back as it was, so
        // that the choice is not lost, until the slot is given another body wear.
        [NonSerialized]
        private string? unresolvedGuid;

        /// <summary>The saved GUID no body wear was found for, kept until the slot changes; none otherwise.</summary>
        public string? UnresolvedGuid => unresolvedGuid;

        /// <summary>
        /// Puts on the slot's body wear (a copy of a template; a user-made one is its own instance).
        /// A character without one keeps the figure it was drawn with, with one error line.
        /// </summary>
        public void Init(CharacterBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            character = owner;
            if (current is not BodyWear item || item == null)
            {
                current = null;
                Log.Error(MissingMessage + owner.Name);
                return;
            }

            BodyWear worn = string.IsNullOrEmpty(item.customizedGuid) ? owner.World.Instantiate(item, null, owner.Node.Position, null) : item;
            worn.Node.Name = item.Node.Name;
            current = null;
            worn.SetISystem(owner.iSystem.OrNone());
            string? notFound = unresolvedGuid;
            Apply(worn);
            unresolvedGuid = notFound;
        }

        /// <summary>The figure takes the new clothes at once; the previous body wear reappears at the character and falls to its feet (it stays hidden in edit mode).</summary>
        public bool Apply(BodyWear bodyWear)
        {
            ArgumentNullException.ThrowIfNull(bodyWear);
            if (current is BodyWear old && old != null && !ReferenceEquals(old, bodyWear) && character != null && !character.isEditMode)
            {
                old.Node.SetActive(true);
                old.SetParent(null, null);
                old.Position = character.Node.Position;
                old.LocalScaleLerped = Vector3.One;
                character.OnObstructInteractee(old);
            }

            BodyPieces.Show(RSBlade, bodyWear.RSBlade);
            BodyPieces.Show(RUHand, bodyWear.RUHand);
            BodyPieces.Show(RLHand, bodyWear.RLHand);
            BodyPieces.Show(RGlove, bodyWear.RGlove);
            BodyPieces.Show(LSBlade, bodyWear.LSBlade);
            BodyPieces.Show(LUHand, bodyWear.LUHand);
            BodyPieces.Show(LLHand, bodyWear.LLHand);
            BodyPieces.Show(LGlove, bodyWear.LGlove);
            BodyPieces.Show(shirt, bodyWear.shirt);
            BodyPieces.Show(lowerBody, bodyWear.lowerBody);
            BodyPieces.Show(cape, bodyWear.cape);
            BodyPieces.Show(drape, bodyWear.drape);
            BodyPieces.Show(RULeg, bodyWear.RULeg);
            BodyPieces.Show(RLLeg, bodyWear.RLLeg);
            BodyPieces.Show(RFoot, bodyWear.RFoot);
            BodyPieces.Show(LULeg, bodyWear.LULeg);
            BodyPieces.Show(LLLeg, bodyWear.LLLeg);
            BodyPieces.Show(LFoot, bodyWear.LFoot);
            if (character != null)
            {
                bodyWear.SetParent(character, null);
            }

            bodyWear.Node.SetActive(false);
            current = bodyWear;
            unresolvedGuid = null;
            return true;
        }

        /// <summary>{"guid": the worn body wear's preferred GUID} (or the saved GUID not found); none for an empty slot.</summary>
        public override JsonNode? ToJSON()
        {
            if (unresolvedGuid is not null)
            {
                return new JsonObject { ["guid"] = unresolvedGuid };
            }

            return current is BodyWear worn && worn != null ? new JsonObject { ["guid"] = worn.PrefferedGuid } : null;
        }

        /// <summary>
        /// Chooses the body wear the record names (a "BodyWear/" GUID through the user-made asset
        /// store). A GUID nothing is found for keeps what the character wears and is remembered.
        /// </summary>
        public override void FromJSON<T>(JsonNode? node, CharacterBehaviour character)
        {
            string? guid = JsonHelper.ReadString((node as JsonObject)?["guid"]);
            if (string.IsNullOrEmpty(guid))
            {
                return;
            }

            if (current is BodyWear worn && worn != null && (worn.prefabGuid == guid || worn.PrefferedGuid == guid))
            {
                unresolvedGuid = null;
                return;
            }

            BodyWear? found = LoadItem<BodyWear>(guid);
            if (found == null)
            {
                Log.Warning(guid + " Not found (body wear of " + (character != null ? character.Name : "a character") + ")");
                unresolvedGuid = guid;
                return;
            }

            current = found;
            unresolvedGuid = null;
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

        /// <summary>The creator changes the shirt pieces of the worn body wear; the figure shows them at once.</summary>
        public void ApplyShirt(ShirtAsset shirtAsset)
        {
            ArgumentNullException.ThrowIfNull(shirtAsset);
            if (Worn("a shirt") is not { } worn)
            {
                return;
            }

            BodyPieces.Show(RUHand, worn.UpdateSprite("RUHand", shirtAsset.rightUpperHandGuid));
            BodyPieces.Show(RLHand, worn.UpdateSprite("RLHand", shirtAsset.rightLowerHandGuid));
            BodyPieces.Show(LUHand, worn.UpdateSprite("LUHand", shirtAsset.leftUpperHandGuid));
            BodyPieces.Show(LLHand, worn.UpdateSprite("LLHand", shirtAsset.leftLowerHandGuid));
            BodyPieces.Show(RSBlade, worn.UpdateSprite("RSBlade", shirtAsset.rightShoulderBladeGuid));
            BodyPieces.Show(LSBlade, worn.UpdateSprite("LSBlade", shirtAsset.leftShoulderBladeGuid));
            BodyPieces.Show(shirt, worn.UpdateSprite("shirt", shirtAsset.shirtGuid));
            worn.UpdateSprite("folded", shirtAsset.foldedGuid);
        }

        /// <summary>The creator changes the legs (and the hips, on a figure that has them).</summary>
        public void ApplyPant(PantAsset pant)
        {
            ArgumentNullException.ThrowIfNull(pant);
            if (Worn("trousers") is not { } worn)
            {
                return;
            }

            BodyPieces.Show(RULeg, worn.UpdateSprite("RULeg", pant.rightUpperLegGuid));
            BodyPieces.Show(RLLeg, worn.UpdateSprite("RLLeg", pant.rightLowerLegGuid));
            BodyPieces.Show(LULeg, worn.UpdateSprite("LULeg", pant.leftUpperLegGuid));
            BodyPieces.Show(LLLeg, worn.UpdateSprite("LLLeg", pant.leftLowerLegGuid));
            if (lowerBody != null)
            {
                BodyPieces.Show(lowerBody, worn.UpdateSprite("lowerBody", pant.lowerBodyGuid));
            }
        }

        public void ApplyShoes(ShoesAsset shoes)
        {
            ArgumentNullException.ThrowIfNull(shoes);
            if (Worn("shoes") is not { } worn)
            {
                return;
            }

            BodyPieces.Show(RFoot, worn.UpdateSprite("RFoot", shoes.rightShoeGuid));
            BodyPieces.Show(LFoot, worn.UpdateSprite("LFoot", shoes.leftShoeGuid));
        }

        public void ApplyCape(CapeAsset capeAsset)
        {
            ArgumentNullException.ThrowIfNull(capeAsset);
            if (Worn("a cape") is { } worn)
            {
                BodyPieces.Show(cape, worn.UpdateSpriteMesh("cape", capeAsset.capeMeshGuid));
            }
        }

        public void ApplyDrape(DrapeAsset drapeAsset)
        {
            ArgumentNullException.ThrowIfNull(drapeAsset);
            if (Worn("a drape") is { } worn)
            {
                BodyPieces.Show(drape, worn.UpdateSpriteMesh("drape", drapeAsset.drapeMeshGuid));
            }
        }

        // The creator's pieces change the worn body wear; a slot without one has nothing to change.
        private BodyWear? Worn(string what)
        {
            if (current is BodyWear worn && worn != null)
            {
                return worn;
            }

            Log.Warning("No body wear to put " + what + " on" + (character != null ? " in " + character.Name : string.Empty));
            return null;
        }
    }
}
