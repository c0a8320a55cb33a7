using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using Core.Systems.TelePort;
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
            Rebuild(read.data);
        }

        /// <summary>Clears the table and reads the tab file at once; with no file the table stays empty.</summary>
        public static void Reset()
        {
            Table.Value = NewTable();
            string? text = StorageManager.ReadNow(SYSTEM_TABS_FILE);
            if (text is not null)
            {
                Rebuild(text);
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
        /// Puts back the objects this tab records, then hands the travelling ones of "Portal" to the
        /// scene's first portal, which brings them out. Characters come after the other palette objects,
        /// so that a rider finds the animal it sat on. A record that cannot be put back is logged and
        /// skipped: the rest still come.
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
            var characters = new List<(PaletteObject Found, JsonNode? Record)>();
            // A snapshot: placing may re-file a record (a seat taken, a portal arrival) while this walks.
            foreach (KeyValuePair<string, JsonNode?> record in this.characters.ToList())
            {
                Guarded(record.Key, () =>
                {
                    PaletteObject? found = database.GetCharacterByGuid<PaletteObject>(record.Key);
                    if (found is CharacterBehaviour)
                    {
                        characters.Add((found, record.Value));
                    }
                    else if (found != null)
                    {
                        PutBack(found, record.Value, placed);
                    }
                });
            }

            foreach ((PaletteObject found, JsonNode? record) in characters)
            {
                Guarded(found.PreferredGuid, () => PutBack(found, record, placed));
            }

            // What a hand held goes back into it once its holder stands in the scene.
            foreach (KeyValuePair<string, JsonNode?> record in this.characters.ToList())
            {
                if (record.Value is JsonObject { } fields && fields.ContainsKey(HeldInHand.HandKey) && placed.Find(p => p.PreferredGuid == record.Key) is { } held)
                {
                    Guarded(record.Key, () => HeldInHand.PutBack(held, record.Value, placed));
                }
            }

            BringOutTravellers(database, placed);
            return placed;
        }

        private void PutBack(PaletteObject found, JsonNode? record, List<PaletteObject> placed)
        {
            Show(found);
            found.PlaceInsideScene(record);
            placed.Add(found);
        }

        private static void Guarded(string guid, Action place)
        {
            try
            {
                place();
            }
#pragma warning disable CA1031 // one broken record must not keep the other characters out, nor the palette loading
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "placing character " + guid);
            }
        }

        /// <summary>
        /// The travellers under "Portal" come out of the first active portal of this tab's scene; in a
        /// scene without one they wait there. They stay filed under "Portal" until the portal files them here.
        /// </summary>
        private void BringOutTravellers(CharacterDatabase database, List<PaletteObject> placed)
        {
            if (ISystem == null || !Table.Value.TryGetValue(PortalKey, out ISystemTab? travelling) || ReferenceEquals(travelling, this))
            {
                return;
            }

            Portal? portal = ISystem.GetComponentInChildren<Portal>(includeInactive: false);
            if (portal == null)
            {
                return;
            }

            foreach (string guid in travelling.characters.Select(static entry => entry.Key).ToList())
            {
                Guarded(guid, () =>
                {
                    PaletteObject? found = database.GetCharacterByGuid<PaletteObject>(guid);
                    if (found != null)
                    {
                        Show(found);
                        portal.PortalOut(found);
                        placed.Add(found);
                    }
                });
            }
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

        /// <summary>
        /// Replaces the table by the tabs of the file's text, each scene-state record read on its own:
        /// one the reading rule refuses (or a tab whose name does not decode) is left out with one log
        /// line for the file and a copy of it kept aside; a tab written twice reads its first value.
        /// A file that is no JSON object is set aside and gives no tabs.
        /// </summary>
        private static void Rebuild(string? text)
        {
            Dictionary<string, ISystemTab> table = NewTable();
            Table.Value = table;
            if (!StorageManager.TryParseEntries(SYSTEM_TABS_FILE, text, JsonValueKind.Object, out JsonElement root))
            {
                return;
            }

            var problems = new JsonEntryProblems();
            int entries = 0;
            int index = 0;
            foreach (JsonProperty entry in root.EnumerateObject())
            {
                entries++;
                if (!TryTabName(entry, index++, problems, out string? key) || table.ContainsKey(key))
                {
                    if (key is not null)
                    {
                        problems.Add($"the tab '{key}' is written twice; its first value is read");
                    }

                    continue;
                }

                JsonElement records = JsonHelper.FirstProperty(entry.Value, "characters"u8);
                table[key] = new ISystemTab { characters = JsonHelper.ReadMembers(records, SYSTEM_TABS_FILE, problems, out int count) };
                entries += count;
            }

            StorageManager.ReportLeftOut(SYSTEM_TABS_FILE, problems, entries);
        }

        private static bool TryTabName(JsonProperty entry, int index, JsonEntryProblems problems, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? key)
        {
            try
            {
                key = entry.Name;
                return true;
            }
            catch (InvalidOperationException)
            {
                key = null;
                problems.Add(FormattableString.Invariant($"the name of tab {index} is not valid UTF-8 or holds a lone surrogate"));
                return false;
            }
        }

        private static Dictionary<string, ISystemTab> NewTable() => new(StringComparer.Ordinal);
    }
}
