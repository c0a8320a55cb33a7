using Core.Entities.Character_2;
using PlayIsles.Engine;

namespace Character.Creator
{
    /// <summary>
    /// The creator's category tabs by name: which of the table's button lists each shows, and which
    /// of the character's entry points puts on the record behind a tapped button.
    /// </summary>
    public static class CreatorCategories
    {
        /// <summary>The tab names, in the order the creator's screen shows them.</summary>
        public static IReadOnlyList<string> Names { get; } =
            ["Shirt", "Pant", "Shoes", "Eyewear", "HeadWear", "Hair", "Beard", "Mouth", "Nose", "Eyes", "Eyebrows", "Cape", "Drape"];

        /// <summary>The table's very button list of the tab named so; a new empty list for any other name.</summary>
        public static List<SceneNode> Buttons(string tabName, CharacterAssetManager? table)
        {
            if (table == null)
            {
                return [];
            }

            return tabName switch
            {
                "Shirt" => table.shirts,
                "Pant" => table.pants,
                "Shoes" => table.shoes,
                "Eyewear" => table.eyewears,
                "HeadWear" => table.headwears,
                "Hair" => table.hairs,
                "Beard" => table.beards,
                "Mouth" => table.mouths,
                "Nose" => table.noses,
                "Eyes" => table.eyes,
                "Eyebrows" => table.eyebrows,
                "Cape" => table.capes,
                "Drape" => table.drapes,
                _ => [],
            };
        }

        /// <summary>Puts on the record that <paramref name="button"/> of <paramref name="buttons"/> was built from; false when the tab applies nothing or no record is found.</summary>
        public static bool Apply(string tabName, CharacterAssetManager table, CharacterBehaviour character, SceneNode button, List<SceneNode> buttons)
        {
            ArgumentNullException.ThrowIfNull(table);
            ArgumentNullException.ThrowIfNull(character);
            return tabName switch
            {
                "Shirt" => Put(table.GetWearableAsset<ShirtAsset>(button, buttons), character.ApplyShirt),
                "Pant" => Put(table.GetWearableAsset<PantAsset>(button, buttons), character.ApplyPant),
                "Shoes" => Put(table.GetWearableAsset<ShoesAsset>(button, buttons), character.ApplyShoes),
                "Eyewear" => Put(table.GetWearableAsset<EyeWearAsset>(button, buttons), character.ApplyEyeWear),
                "HeadWear" => Put(table.GetWearableAsset<HeadWearAsset>(button, buttons), character.ApplyHeadWear),
                "Hair" => Put(table.GetWearableAsset<HairAsset>(button, buttons), character.ApplyHair),
                "Beard" => Put(table.GetWearableAsset<BeardAsset>(button, buttons), character.ApplyBeard),
                "Mouth" => Put(table.GetWearableAsset<MouthAsset>(button, buttons), character.ApplyMouth),
                "Nose" => Put(table.GetWearableAsset<NoseAsset>(button, buttons), character.ApplyNose),
                "Eyes" => Put(table.GetWearableAsset<EyeAsset>(button, buttons), character.ApplyEyes),
                "Eyebrows" => Put(table.GetWearableAsset<EyebrowsAsset>(button, buttons), character.ApplyEyebrows),
                "Cape" => Put(table.GetWearableAsset<CapeAsset>(button, buttons), character.ApplyCape),
                "Drape" => Put(table.GetWearableAsset<DrapeAsset>(button, buttons), character.ApplyDrape),
                _ => false,
            };
        }

        private static bool Put<T>(T? record, Action<T> apply)
            where T : WearableAsset
        {
            if (record == null)
            {
                Log.Warning("No " + typeof(T).Name + " behind the tapped button");
                return false;
            }

            apply(record);
            return true;
        }
    }
}
