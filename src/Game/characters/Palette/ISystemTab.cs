using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems.Palette
{
    /// <summary>
    /// The palette objects standing in one scene (or travelling, under "Portal"): their scene-state
    /// records by preferred GUID. Every tab is kept in one table, by scene id, and written to one file.
    /// </summary>
    public class ISystemTab
    {
        public const string SYSTEM_TABS_FILE = "SystemTabs.json";
        public const string PortalKey = "Portal";

        private static readonly WorldStatic<Dictionary<string, ISystemTab>> Table = new(NewTable);

        public JsonObject characters;

        public ISystemTab()
        {
            characters = [];
        }

        public ISystemTab(JsonNode? data)
        {
            characters = (data as JsonObject)?["characters"] is JsonObject found ? (JsonObject)found.DeepClone() : [];
        }

        /// <summary>The interactive system this tab was last fetched for; none for a tab fetched by key.</summary>
        public InteractiveSystem? ISystem { get; set; }

        /// <summary>Every registered tab, by key, in the order they were registered.</summary>
        public static IReadOnlyDictionary<string, ISystemTab> systemTabs => Table.Value;

        /// <summary>Reads the tab file and replaces the table by its tabs.</summary>
        public static IEnumerator Init(CharacterDatabase? database)
        {
            ReadOperation read = StorageManager.Read(SYSTEM_TABS_FILE, "{}");
            yield return read.Read();
            Rebuild(CharacterDatabase.ReadObject(SYSTEM_TABS_FILE, read.data));
        }

        /// <summary>Clears the table and reads the tab file at once; with no file the table stays empty.</summary>
        public static void Reset()
        {
            Table.Value = NewTable();
            string? text = StorageManager.ReadNow(SYSTEM_TABS_FILE);
            if (text is not null)
            {
                Rebuild(CharacterDatabase.ReadObject(SYSTEM_TABS_FILE, text));
            }
        }

        /// <summary>The registered tab of the scene, made when missing; an empty id gives a throw-away tab.</summary>
        public static ISystemTab GetSystemTab(string? sceneId)
        {
            if (string.IsNullOrEmpty(sceneId))
            {
                return new ISystemTab();
            }

            Dictionary<string, ISystemTab> table = Table.Value;
            if (!table.TryGetValue(sceneId, out ISystemTab? tab))
            {
                tab = new ISystemTab();
                table[sceneId] = tab;
            }

            return tab;
        }

        public static ISystemTab GetSystemTab(InteractiveSystem iSystem)
        {
            ArgumentNullException.ThrowIfNull(iSystem);
            ISystemTab tab = GetSystemTab(iSystem.sceneId);
            tab.ISystem = iSystem;
            return tab;
        }

        /// <summary>Files the object under <paramref name="newTab"/> and takes it out of the one other tab that held it.</summary>
        public static void AddObjectTo(PaletteObject paletteObject, ISystemTab? newTab)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            if (newTab is null)
            {
                return;
            }

            string guid = paletteObject.PreferredGuid;
            newTab.characters[guid] = new JsonObject();
            foreach (KeyValuePair<string, ISystemTab> entry in Table.Value)
            {
                if (!ReferenceEquals(entry.Value, newTab) && entry.Value.characters.Remove(guid))
                {
                    Log.Debug("Removed character " + paletteObject + " from " + entry.Key);
                    break;
                }
            }
        }

        public static void RemoveObjectFrom(PaletteObject paletteObject, ISystemTab? tab)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            tab?.characters.Remove(paletteObject.PreferredGuid);
        }

        /// <summary>Keeps the object's scene-state record under its preferred GUID, replacing an earlier one.</summary>
        public void SaveObjectData(PaletteObject paletteObject)
        {
            ArgumentNullException.ThrowIfNull(paletteObject);
            characters[paletteObject.PreferredGuid] = paletteObject.GetSceneStateData(this);
        }

        /// <summary>Writes every tab, empty ones too: {key: {"characters": {...}}}.</summary>
        public static void SaveAll() => StorageManager.Write(SYSTEM_TABS_FILE, ToText());

        /// <summary>The text of the tab file, written without copying the records.</summary>
        public static string ToText()
        {
            var text = new StringBuilder("{");
            bool first = true;
            foreach (KeyValuePair<string, ISystemTab> entry in Table.Value)
            {
                if (!first)
                {
                    text.Append(',');
                }

                first = false;
                text.Append(JsonHelper.ToCompactString(JsonValue.Create(entry.Key)))
                    .Append(":{\"characters\":")
                    .Append(JsonHelper.ToCompactString(entry.Value.characters))
                    .Append('}');
            }

            return text.Append('}').ToString();
        }

        /// <summary>
        /// Puts back the objects this tab records, then the travelling ones a portal of the scene
        /// brings out. A record that cannot be put back is logged and skipped: the rest still come.
        /// </summary>
        public List<PaletteObject> ApplyPlacement()
        {
            var placed = new List<PaletteObject>();
            CharacterPalette? palette = CharacterPalette.Current;
            if (palette == null)
            {
                return placed;
            }

            CharacterDatabase database = palette.database;
            // A snapshot: placing may re-file a record (a seat taken, a portal arrival) while this walks.
            foreach (KeyValuePair<string, JsonNode?> record in characters.ToList())
            {
                try
                {
                    PaletteObject? found = database.GetCharacterByGuid<PaletteObject>(record.Key);
                    if (found == null)
                    {
                        continue;
                    }

                    Show(found);
                    found.PlaceInsideScene(record.Value);
                    placed.Add(found);
                }
#pragma warning disable CA1031 // one broken record must not keep the other characters out, nor the palette loading
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    Log.Exception(ex, "placing character " + record.Key);
                }
            }

            // Travelling characters stay under "Portal" until a scene with a portal takes them out;
            // this game has no portal yet, so they wait there.
            return placed;
        }

        private void Show(PaletteObject paletteObject)
        {
            if (ISystem != null)
            {
                paletteObject.Node.SetParent(ISystem.Node);
            }

            paletteObject.SetISystem(ISystem);
            paletteObject.Node.SetActive(true);
        }

        private static void Rebuild(JsonObject parsed)
        {
            Dictionary<string, ISystemTab> table = NewTable();
            foreach (KeyValuePair<string, JsonNode?> entry in parsed)
            {
                table[entry.Key] = new ISystemTab(entry.Value);
            }

            Table.Value = table;
        }

        private static Dictionary<string, ISystemTab> NewTable() => new(StringComparer.Ordinal);
    }
}
