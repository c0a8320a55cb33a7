using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;

namespace Core.Systems.Palette
{
    /// <summary>
    /// The memory of the characters between scenes: the saved record of every palette object (by its
    /// preferred GUID), the worlds' catalogues, the set of user-made characters and a weak cache of the
    /// objects built for GUIDs. Made by each play scene's palette; the character files are the hand-over.
    /// </summary>
    public class CharacterDatabase
    {
        public const string CHARACTER_DATA_FILE = "CharacterPalette.json";
        public const string CUSTOM_CHARACTERS_TAB_FILE = "FavouritesTab.json";
        public const string CustomCharacterPath = "Assets/Common/Characters/Base/CustomCharacter.prefab";

        /// <summary>The three slots of user-made characters, always in the custom set.</summary>
        public static readonly string[] CustomSlots = ["CharacterBehaviour/SLOT_0", "CharacterBehaviour/SLOT_1", "CharacterBehaviour/SLOT_2"];

        public CharacterPalette? palette;
        public CharacterPaletteData?[] data = [];
        public Dictionary<string, WeakReference<PaletteObject>> allCharacters = new(StringComparer.Ordinal);
        public List<string> allCustomCharacters = [];
        public JsonObject characterStatesData = [];
        public int recursionLimit = 4;

        // The members of allCustomCharacters, for a custom set read from a long file without comparing each name with every other.
        private readonly HashSet<string> customSet = new(StringComparer.Ordinal);

        public CharacterDatabase(CharacterPalette? palette = null)
        {
            this.palette = palette;
        }

        public int currentIndex { get; set; }

        public CharacterType currentType { get; set; } = CharacterType.ADULT;

        private CharacterPaletteData? Current => currentIndex >= 0 && currentIndex < data.Length ? data[currentIndex] : null;

        /// <summary>
        /// Reads the character states and the tabs, seeds the custom set with the three slots and the
        /// user-made characters saved last time, and copies the world tables.
        /// </summary>
        public IEnumerator Load(IReadOnlyList<CharacterPaletteData?>? worldTables)
        {
            ReadOperation states = StorageManager.Read(CHARACTER_DATA_FILE, "{}");
            yield return states.Read();
            characterStatesData = ReadStates(states.data);
            yield return ISystemTab.Init(this);

            allCustomCharacters.Clear();
            customSet.Clear();
            foreach (string slot in CustomSlots)
            {
                AddCustom(slot);
            }

            ReadOperation favourites = StorageManager.Read(CUSTOM_CHARACTERS_TAB_FILE, "[]");
            yield return favourites.Read();
            ReadFavourites(favourites.data);

            int count = worldTables is null ? 0 : worldTables.Count;
            data = new CharacterPaletteData?[count];
            for (int i = 0; i < count; i++)
            {
                CharacterPaletteData? table = worldTables![i];
                if (table != null)
                {
                    var copy = new CharacterPaletteData();
                    copy.Load(this, table);
                    data[i] = copy;
                }
            }
        }

        /// <summary>The cached object of the GUID, else a new one built from its template (or the user-made store) with its saved state.</summary>
        public T? GetCharacterByGuid<T>(string guid)
            where T : PaletteObject
        {
            PaletteObject? cached = FetchCharacterFromCache(guid);
            if (cached != null)
            {
                return cached as T;
            }

            AssetLoader? loader = AssetLoader.instance;
            PaletteObject? loaded = loader != null ? loader.LoadAssetByGUID<PaletteObject>(guid) : null;
            if (loaded == null)
            {
                Log.Warning(guid + " Not found");
                return null;
            }

            PaletteObject made = string.IsNullOrEmpty(loaded.CustomizedGuid) ? World.Current.Instantiate(loaded) : loaded;
            if (string.IsNullOrEmpty(made.prefabGuid))
            {
                made.prefabGuid = loaded.prefabGuid;
            }

            PutCharacterInCache(guid, made);
            PutInBuffer(made, false);
            made.FromJSON(characterStatesData[guid]);
            return made as T;
        }

        /// <summary>Keeps the object's record under its preferred GUID, replacing an earlier one.</summary>
        public void SaveCharacterState(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            characterStatesData[paletteObject.PreferredGuid] = paletteObject.ToJSON(null);
        }

        /// <summary>Writes the character states, then the tabs, then the custom set.</summary>
        public void SaveAll()
        {
            StorageManager.Write(CHARACTER_DATA_FILE, JsonHelper.ToCompactString(characterStatesData));
            ISystemTab.SaveAll();
            StorageManager.Write(CUSTOM_CHARACTERS_TAB_FILE, CustomSetText());
        }

        /// <summary>The current world's GUIDs of the current kind, without duplicates.</summary>
        public PaletteTab GetTab()
        {
            var tab = new PaletteTab();
            CharacterPaletteData? world = Current;
            if (world != null)
            {
                tab.AddAll(world.GuidsOf(currentType));
            }

            // A tab built while a scene loads is covered by the release the load makes once the scene is built:
            // one walk over the scene instead of two.
            SceneBuilder? loader = SceneBuilder.Instance;
            if (loader == null || !loader.WillReleaseUnused)
            {
                World.Current.Resources.UnloadUnused();
            }

            return tab;
        }

        public PaletteTab GetCustomCharactersTab()
        {
            var tab = new PaletteTab();
            tab.AddAll(allCustomCharacters);
            return tab;
        }

        public Template? GetCurrentWorldIconAnimation() => Current != null ? Current.worldIconAnimation : null;

        public Template? GetCurrentCharacterAnimation()
        {
            if (palette == null)
            {
                return null;
            }

            return currentType switch
            {
                CharacterType.ADULT => palette.adultAnim,
                CharacterType.KID => palette.kidAnim,
                CharacterType.BABY => palette.babyAnim,
                CharacterType.PET => palette.petAnim,
                _ => null,
            };
        }

        /// <summary>Steps to the next world that has characters of the current kind, at most <see cref="recursionLimit"/> + 1 steps.</summary>
        public void ToggleWorld(int recursionLevel)
        {
            for (int level = recursionLevel; ; level++)
            {
                currentIndex = data.Length == 0 || currentIndex + 1 >= data.Length ? 0 : currentIndex + 1;
                CharacterPaletteData? world = Current;
                if ((world != null && world.GuidsOf(currentType).Length > 0) || level >= recursionLimit)
                {
                    return;
                }
            }
        }

        public void SetWorld(string islandName)
        {
            for (int i = 0; i < data.Length; i++)
            {
                CharacterPaletteData? world = data[i];
                if (world != null && string.Equals(world.island.ToString(), islandName, StringComparison.Ordinal))
                {
                    currentIndex = i;
                    return;
                }
            }
        }

        /// <summary>Steps ADULT → KID → BABY → PET → ADULT, over the kinds the current world has none of; ADULT is never skipped.</summary>
        public bool ToggleCharacterType()
        {
            CharacterType before = currentType;
            CharacterPaletteData? world = Current;
            CharacterType next = CharacterType.ADULT;
            for (int kind = (int)before + 1; kind <= (int)CharacterType.PET; kind++)
            {
                if (world != null && world.GuidsOf((CharacterType)kind).Length > 0)
                {
                    next = (CharacterType)kind;
                    break;
                }
            }

            currentType = before is >= CharacterType.ADULT and < CharacterType.PET ? next : CharacterType.ADULT;
            return currentType != before;
        }

        public void SetCharacterType(CharacterType type) => currentType = type;

        /// <summary>Saves a user-made character's record and its file; it joins the custom set once its file exists.</summary>
        public void SaveCustomCharacter(CharacterBehaviour customCharacter)
        {
            ArgumentNullException.ThrowIfNull(customCharacter);
            SaveCharacterState(customCharacter);
            CustomAssetManager? store = CustomAssetManager.instance;
            if (store != null)
            {
                store.SaveCustomizable(customCharacter);
            }

            string guid = customCharacter.CustomizedGuid;
            if (!string.IsNullOrEmpty(guid) && StorageManager.IsFileExist(guid))
            {
                AddCustom(guid);
            }
        }

        /// <summary>
        /// A fresh user-made character for the slot, saved and cached under it; none without its
        /// template. A file the slot still has (one that did not load) is kept aside first.
        /// </summary>
        public CharacterBehaviour? GetEmptyCustomCharacter(string slotId, SceneNode? parent)
        {
            AssetLoader? loader = AssetLoader.instance;
            CharacterBehaviour? template = loader != null ? loader.LoadAssetByPath<CharacterBehaviour>(CustomCharacterPath) : null;
            if (template == null)
            {
                Log.Error("No user-made character template at " + CustomCharacterPath);
                return null;
            }

            // A file of the slot that did not load (no usable template, a damaged record) would be lost under the fresh one.
            string? existing = StorageManager.Resolve(StorageManager.ExternalLocation, slotId, quiet: true);
            if (existing is not null && File.Exists(existing))
            {
                StorageManager.SetAsideUnreadable(slotId, "does not load as a user-made character; a fresh one takes its place");
            }

            CharacterBehaviour character = World.Current.Instantiate(template, parent);
            character.SetISystem();
            character.SetCustomizableData(slotId, new JsonObject());
            SaveCustomCharacter(character);
            RemoveCharacterFromCache(slotId);
            PutCharacterInCache(slotId, character);
            return character;
        }

        /// <summary>Deletes a user-made character's file and puts a fresh empty one of the same GUID in its place.</summary>
        public void ResetCustomCharacter(ref CharacterBehaviour character, Vector3 localPosition, Vector3 localScale)
        {
            ArgumentNullException.ThrowIfNull(character);
            string guid = character.CustomizedGuid;
            CustomAssetManager? store = CustomAssetManager.instance;
            if (store != null)
            {
                store.DestroyCustomizable(guid);
            }

            RemoveCharacterFromCache(guid);
            CharacterBehaviour old = character;
            CharacterBehaviour? fresh = GetEmptyCustomCharacter(guid, old.Node.Parent);
            if (fresh == null)
            {
                return;
            }

            character = fresh;
            fresh.LocalPosition = localPosition;
            fresh.LocalScaleLerped = localScale;
            World.Current.Destroy(old.Node);
        }

        /// <summary>Hides and detaches the object; with <paramref name="destroy"/> it unloads (saving its state) and goes.</summary>
        public static void PutInBuffer(PaletteObject paletteObject, bool destroy)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            paletteObject.Node.SetActive(false);
            paletteObject.Node.SetParent(null);
            if (destroy)
            {
                paletteObject.UnloadObject();
                if (paletteObject.Node != null)
                {
                    World.Current.Destroy(paletteObject.Node);
                }
            }
        }

        public PaletteObject? FetchCharacterFromCache(string guid)
        {
            if (!allCharacters.TryGetValue(guid, out WeakReference<PaletteObject>? reference))
            {
                return null;
            }

            if (reference.TryGetTarget(out PaletteObject? target) && target != null && target.Node != null)
            {
                return target;
            }

            allCharacters.Remove(guid);
            return null;
        }

        public void PutCharacterInCache(string guid, PaletteObject paletteObject) => allCharacters.Add(guid, new WeakReference<PaletteObject>(paletteObject));

        public void RemoveCharacterFromCache(string guid) => allCharacters.Remove(guid);

        /// <summary>
        /// The records of "CharacterPalette.json" by GUID, each read on its own: one the reading rule
        /// refuses is left out (one log line, and a copy of the file kept aside); a file that is no
        /// JSON object is set aside and reads as {}.
        /// </summary>
        internal static JsonObject ReadStates(string? text)
        {
            if (!StorageManager.TryParseEntries(CHARACTER_DATA_FILE, text, JsonValueKind.Object, out JsonElement root))
            {
                return [];
            }

            var problems = new JsonEntryProblems();
            JsonObject states = JsonHelper.ReadMembers(root, CHARACTER_DATA_FILE, problems, out int count);
            StorageManager.ReportLeftOut(CHARACTER_DATA_FILE, problems, count);
            return states;
        }

        // The custom set comes back from its file: a user-made character outside the three slots stays
        // a favourite. Names whose file is gone (deleted or reset) are left out, and so is a name the
        // reading rule refuses; the others are read.
        private void ReadFavourites(string? text)
        {
            if (!StorageManager.TryParseEntries(CUSTOM_CHARACTERS_TAB_FILE, text, JsonValueKind.Array, out JsonElement root))
            {
                return;
            }

            var problems = new JsonEntryProblems();
            JsonArray members = JsonHelper.ReadItems(root, CUSTOM_CHARACTERS_TAB_FILE, problems, out int count);
            StorageManager.ReportLeftOut(CUSTOM_CHARACTERS_TAB_FILE, problems, count);
            Func<string, bool> exists = StorageManager.FileExistenceTest();
            foreach (JsonNode? member in members)
            {
                string? guid = JsonHelper.ReadString(member);
                if (!string.IsNullOrEmpty(guid) && !customSet.Contains(guid) && exists(guid))
                {
                    AddCustom(guid);
                }
            }
        }

        private void AddCustom(string guid)
        {
            if (customSet.Add(guid))
            {
                allCustomCharacters.Add(guid);
            }
        }

        private string CustomSetText()
        {
            var text = new StringBuilder("[");
            for (int i = 0; i < allCustomCharacters.Count; i++)
            {
                if (i > 0)
                {
                    text.Append(',');
                }

                text.Append(JsonHelper.ToCompactString(JsonValue.Create(allCustomCharacters[i])));
            }

            return text.Append(']').ToString();
        }
    }
}
