using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace Core.Systems.Palette
{
    /// <summary>One world's characters for the palette: its icon and the template GUIDs of each kind, in palette order.</summary>
    public class CharacterPaletteData : DataAsset
    {
        public string name = string.Empty;
        public IslandNames island = IslandNames.None;
        public Template? worldIconAnimation;
        public string[] adultGUIDs = [];
        public string[] kidGUIDs = [];
        public string[] babyGUIDs = [];
        public string[] petGUIDs = [];

        /// <summary>The page set's display name (the asset keeps its own name).</summary>
        public new string Name => name;

        public string[] AdultGUIDs => adultGUIDs;

        public string[] KidGUIDs => kidGUIDs;

        public string[] BabyGUIDs => babyGUIDs;

        public string[] PetGUIDs => petGUIDs;

        /// <summary>The GUID list of one kind; empty for a value outside the four kinds.</summary>
        public string[] GuidsOf(CharacterType type) => type switch
        {
            CharacterType.ADULT => adultGUIDs ?? [],
            CharacterType.KID => kidGUIDs ?? [],
            CharacterType.BABY => babyGUIDs ?? [],
            CharacterType.PET => petGUIDs ?? [],
            _ => [],
        };

        public bool HasGuid(string guid) =>
            Contains(adultGUIDs, guid) || Contains(kidGUIDs, guid) || Contains(babyGUIDs, guid) || Contains(petGUIDs, guid);

        /// <summary>Takes the table's fields; the lists are shared, not copied.</summary>
        public void Load(CharacterDatabase? database, CharacterPaletteData data)
        {
            ArgumentNullException.ThrowIfNull(data);
            name = data.name;
            worldIconAnimation = data.worldIconAnimation;
            adultGUIDs = data.adultGUIDs ?? [];
            kidGUIDs = data.kidGUIDs ?? [];
            babyGUIDs = data.babyGUIDs ?? [];
            petGUIDs = data.petGUIDs ?? [];
            island = data.island;
        }

        /// <summary>A new table with the name, icon and lists of <paramref name="data"/> (not its island).</summary>
        public static CharacterPaletteData Clone(CharacterPaletteData data)
        {
            ArgumentNullException.ThrowIfNull(data);
            return new CharacterPaletteData
            {
                name = data.name,
                worldIconAnimation = data.worldIconAnimation,
                adultGUIDs = data.adultGUIDs,
                kidGUIDs = data.kidGUIDs,
                babyGUIDs = data.babyGUIDs,
                petGUIDs = data.petGUIDs,
            };
        }

        public PaletteObject?[] LoadAdults(CharacterDatabase database) => LoadPaletteObjects(adultGUIDs, database);

        public PaletteObject?[] LoadKids(CharacterDatabase database) => LoadPaletteObjects(kidGUIDs, database);

        public PaletteObject?[] LoadBabies(CharacterDatabase database) => LoadPaletteObjects(babyGUIDs, database);

        public PaletteObject?[] LoadPets(CharacterDatabase database) => LoadPaletteObjects(petGUIDs, database);

        private static PaletteObject?[] LoadPaletteObjects(string[]? list, CharacterDatabase database)
        {
            ArgumentNullException.ThrowIfNull(database);
            if (list is null)
            {
                return [];
            }

            var objects = new PaletteObject?[list.Length];
            for (int i = 0; i < list.Length; i++)
            {
                objects[i] = database.GetCharacterByGuid<PaletteObject>(list[i]);
            }

            return objects;
        }

        private static bool Contains(string[]? list, string guid) => list is not null && Array.IndexOf(list, guid) >= 0;
    }
}
