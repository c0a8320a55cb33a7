using Character.Creator;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;
using QuabPlugin;

namespace Core.Entities.Character_2
{
    /// <summary>
    /// The character creator's entry points: each logs the item put on (its deciding GUID and its
    /// name) and hands the record to the wear or skin slot that shows it.
    /// </summary>
    public partial class CharacterBehaviour
    {
        public void ApplyShirt(ShirtAsset shirt)
        {
            ArgumentNullException.ThrowIfNull(shirt);
            LogApplied(nameof(ApplyShirt), shirt.shirtGuid, shirt);
            if (BodySlot(shirt) is { } body)
            {
                body.ApplyShirt(shirt);
            }
        }

        public void ApplyPant(PantAsset pant)
        {
            ArgumentNullException.ThrowIfNull(pant);
            LogApplied(nameof(ApplyPant), pant.lowerBodyGuid, pant);
            if (BodySlot(pant) is { } body)
            {
                body.ApplyPant(pant);
            }
        }

        public void ApplyShoes(ShoesAsset shoes)
        {
            ArgumentNullException.ThrowIfNull(shoes);
            LogApplied(nameof(ApplyShoes), shoes.rightShoeGuid, shoes);
            if (BodySlot(shoes) is { } body)
            {
                body.ApplyShoes(shoes);
            }
        }

        public void ApplyEyeWear(EyeWearAsset eyeWear)
        {
            ArgumentNullException.ThrowIfNull(eyeWear);
            LogApplied(nameof(ApplyEyeWear), eyeWear.eyeWearGuid, eyeWear);
            if (WearSlots(eyeWear) is { } wear)
            {
                wear.eyeWearHandler.ApplyEyeWear(eyeWear);
            }
        }

        public void ApplyHeadWear(HeadWearAsset headWear)
        {
            ArgumentNullException.ThrowIfNull(headWear);
            LogApplied(nameof(ApplyHeadWear), headWear.headWearGuid, headWear);
            if (WearSlots(headWear) is { } wear)
            {
                wear.headWearHandler.ApplyHeadwear(headWear);
            }
        }

        public void ApplyHair(HairAsset hair)
        {
            ArgumentNullException.ThrowIfNull(hair);
            LogApplied(nameof(ApplyHair), hair.foreHairGuid, hair);
            skinData.hairHandler.Apply(hair);
        }

        public void ApplyBeard(BeardAsset beard)
        {
            ArgumentNullException.ThrowIfNull(beard);
            LogApplied(nameof(ApplyBeard), beard.beardGuid, beard);
            skinData.beardHandler.Apply(beard);
        }

        public void ApplyMouth(MouthAsset mouth)
        {
            ArgumentNullException.ThrowIfNull(mouth);
            LogApplied(nameof(ApplyMouth), mouth.mouthGuid, mouth);
            skinData.mouthHandler.Apply(mouth);
        }

        public void ApplyNose(NoseAsset nose)
        {
            ArgumentNullException.ThrowIfNull(nose);
            LogApplied(nameof(ApplyNose), nose.noseGuid, nose);
            skinData.noseHandler.Apply(nose);
        }

        public void ApplyEyes(EyeAsset eyes)
        {
            ArgumentNullException.ThrowIfNull(eyes);
            LogApplied(nameof(ApplyEyes), eyes.eyeBallGuid, eyes);
            skinData.eyeHandler.Apply(eyes);
        }

        public void ApplyEyebrows(EyebrowsAsset eyebrows)
        {
            ArgumentNullException.ThrowIfNull(eyebrows);
            LogApplied(nameof(ApplyEyebrows), eyebrows.eyebrowGuid, eyebrows);
            skinData.eyebrowHandler.Apply(eyebrows);
        }

        public void ApplyCape(CapeAsset cape)
        {
            ArgumentNullException.ThrowIfNull(cape);
            LogApplied(nameof(ApplyCape), cape.capeMeshGuid, cape);
            if (BodySlot(cape) is { } body)
            {
                body.ApplyCape(cape);
            }
        }

        public void ApplyDrape(DrapeAsset drape)
        {
            ArgumentNullException.ThrowIfNull(drape);
            LogApplied(nameof(ApplyDrape), drape.drapeMeshGuid, drape);
            if (BodySlot(drape) is { } body)
            {
                body.ApplyDrape(drape);
            }
        }

        private static void LogApplied(string operation, string guid, WearableAsset asset) =>
            Stub.LogEvent(operation, ["guid", guid, "identifier", asset.identifier]);

        // A figure drawn without wear slots (an animal's rig, say) has nothing to dress.
        private WearablesData? WearSlots(WearableAsset asset)
        {
            if (wearablesData is WearablesData wear)
            {
                return wear;
            }

            Log.Warning(Name + " has no wear slots for '" + asset.identifier + "'");
            return null;
        }

        // A naked character has no body slot: its clothes are part of the figure.
        private BodyWearHandler? BodySlot(WearableAsset asset)
        {
            if (this is NakedCharacterBehaviour)
            {
                Log.Warning(Name + " wears no clothes to change into '" + asset.identifier + "'");
                return null;
            }

            return WearSlots(asset) is { } wear ? wear.bodyWearHandler : null;
        }
    }
}
