using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;

namespace Core.Systems
{
    /// <summary>
    /// The scene file of one system: the placed objects of its scene, written when a play scene is left
    /// and restored when it loads. What goes into it, and what a holder writes of what it holds, is decided
    /// by <see cref="IsWritten"/> alone.
    /// </summary>
    public sealed class SceneFile(InteractiveSystem system)
    {
        public const string EmptySceneFile = "{\"items\":[]}";

        /// <summary>
        /// Whether an object's record is written into the scene file, by the scene or by the holder it is
        /// on: what the character palette placed is the palette's to write, and characters keep files of
        /// their own, except where a holder that carries them whole (a hand, a surface of the creator's
        /// export) asks <paramref name="withCharacters"/>. Nothing is written that is gone: an object used
        /// up or destroyed in the frame the scene is left (the leave's own let-go drops a held food into a
        /// pot, say) is still active until the frame ends, and would otherwise come back.
        /// </summary>
        public static bool IsWritten([NotNullWhen(true)] IObject? iObject, bool withCharacters = false) =>
            iObject != null && !IsGone(iObject) && (withCharacters || iObject.id != ID.CHARACTER) && !GameSystemHandler.IsPaletteOwned(iObject);

        /// <summary>Destroyed, or marked to be destroyed at the end of this frame (itself or a node above it).</summary>
        private static bool IsGone(IObject iObject) => iObject.IsDestroyPending || iObject.Node.IsDestroyPending;

        /// <summary>
        /// The key a top-level record names its receiver by: the names of the nodes from the system's
        /// child down to the node the object stood under ([] for the scene itself). Files without it
        /// are older ones: their objects settle on whatever lies under them.
        /// </summary>
        public const string ReceiverKey = "receiver";

        /// <summary>
        /// The key an authored object's record names that object by: the names of the nodes from the
        /// system's child down to it. Files without it are older ones: their records go back by name.
        /// </summary>
        public const string AuthoredKey = "node";

        /// <summary>{"items": [...]} with the records of the objects directly under the system.</summary>
        public JsonObject Export()
        {
            var items = new JsonArray();
            SerializeChildren(system.Node, items, system.Node);
            return new JsonObject { ["items"] = items };
        }

        /// <summary>
        /// Appends the records of the parent's direct child objects that are active and enabled:
        /// characters and what the character palette placed are skipped, grouping nodes contribute
        /// their own children instead.
        /// </summary>
        public static void SerializeChildren(SceneNode parent, JsonArray items) => SerializeChildren(parent, items, null);

        private static void SerializeChildren(SceneNode parent, JsonArray items, SceneNode? systemNode)
        {
            ArgumentNullException.ThrowIfNull(parent);
            ArgumentNullException.ThrowIfNull(items);
            foreach (IObject child in Utilities.GetImmediateIEntities<IObject>(parent))
            {
                if (child.id == ID.CHILDREN_SERIALIZER)
                {
                    SerializeChildren(child.Node, items, systemNode);
                    continue;
                }

                if (IsWritten(child))
                {
                    AddRecord(child, items, systemNode);
                }
            }

            SerializeStandingOnBareEntities(parent, items, systemNode);
        }

        /// <summary>The object's record, with the receiver it stands on when the whole scene is written.</summary>
        private static void AddRecord(IObject child, JsonArray items, SceneNode? systemNode)
        {
            if (child.ToJSON(null) is not { } record)
            {
                return;
            }

            if (systemNode is not null && record is JsonObject fields)
            {
                // A record without a template GUID goes back to the authored object its path names,
                // whatever that object holds (or writes) when the scene loads again.
                bool authored = string.IsNullOrEmpty(child.prefabGuid);

                // A thing away until it comes back is written where it comes back to, held by nothing
                // there yet: without a receiver it settles on the load as it would on its return, rather
                // than stand unheld on the line of the shelf it started on.
                bool away = child is IOSimple { IsParked: true };
                if ((authored || !away) && ReceiverPath(authored ? child.Node : child.Node.Parent, systemNode) is { } path)
                {
                    fields[authored ? AuthoredKey : ReceiverKey] = path;
                }
            }

            items.Add(record);
        }

        /// <summary>A node's name, as "Name[k]" when k earlier siblings bear the same name.</summary>
        private static string Segment(SceneNode node)
        {
            int earlier = 0;
            if (node.Parent is { } parent)
            {
                foreach (SceneNode sibling in parent.Children)
                {
                    if (sibling == node)
                    {
                        break;
                    }

                    if (string.Equals(sibling.Name, node.Name, StringComparison.Ordinal))
                    {
                        earlier++;
                    }
                }
            }

            return earlier == 0 ? node.Name : node.Name + "[" + earlier.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        }

        /// <summary>The child a path segment names: "Name" the first of that name, "Name[k]" the one after k others.</summary>
        private static SceneNode? ChildAt(SceneNode parent, string segment)
        {
            string name = segment;
            int skip = 0;
            int open = segment.LastIndexOf('[');
            if (open > 0 && segment.EndsWith(']') && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k))
            {
                name = segment[..open];
                skip = k;
            }

            foreach (SceneNode child in parent.Children)
            {
                if (string.Equals(child.Name, name, StringComparison.Ordinal) && skip-- == 0)
                {
                    return child;
                }
            }

            return name.Length == segment.Length ? null : parent.FindChild(segment);
        }

        private static JsonArray? ReceiverPath(SceneNode? parent, SceneNode systemNode)
        {
            var names = new List<string>();
            for (SceneNode? at = parent; at != systemNode; at = at.Parent)
            {
                if (at == null)
                {
                    return null;
                }

                names.Add(Segment(at));
            }

            var path = new JsonArray();
            for (int i = names.Count - 1; i >= 0; i--)
            {
                path.Add(names[i]);
            }

            return path;
        }

        public void Save() => StorageManager.Write(FileName, JsonHelper.ToCompactString(Export()));

        /// <summary>
        /// Restoring takes about this many frame pairs at most, however long the file: up to this many
        /// records, each gets its own pair of frames; a longer file is restored in even batches, so that
        /// the frames the scene runs meanwhile (each visiting every object restored so far) stay few.
        /// </summary>
        public const int RestoreFrames = 60;

        private Dictionary<string, IObject?>? restoringTemplates;

        private SceneLimits? limits;

        /// <summary>While the file is restored, the objects the scene itself holds, which records go back to.</summary>
        private AuthoredObjects? restoringAuthored;

        /// <summary>Places brought inside the scene's limits while the file is restored.</summary>
        private int outsideLimits;

        /// <summary>While the file is restored, the parsed element behind each record a holder holds, by its node.</summary>
        private Dictionary<JsonNode, JsonElement>? restoringChildren;

        /// <summary>Reads the scene file and rebuilds its objects, two frames an object (or a batch of them), then settles them one (batch) a frame.</summary>
        public IEnumerator Load()
        {
            ReadOperation read = StorageManager.Read(FileName, EmptySceneFile);
            yield return read.Read();
            restoringChildren = new Dictionary<JsonNode, JsonElement>(ReferenceEqualityComparer.Instance);
            limits = SceneLimits.Of(system);
            outsideLimits = 0;
            List<SavedRecord> items = ReadRecords(FileName, read.data, restoringChildren);
            int perStep = Math.Max(1, (items.Count + RestoreFrames - 1) / RestoreFrames);
            var unsettled = new List<IObject>();
            var batch = new List<(IObject Instance, bool Placed)>(perStep);
            var authored = new AuthoredObjects(system.Node);
            authored.NoteTemplatedPlaces();
            restoringAuthored = authored;
            var parts = new List<IObject>();
            restoringTemplates = new Dictionary<string, IObject?>(StringComparer.Ordinal);
            for (int start = 0; start < items.Count; start += perStep)
            {
                batch.Clear();
                for (int i = start; i < Math.Min(items.Count, start + perStep); i++)
                {
                    IObject? instance = RestoreRecord(items[i], i, authored, out bool placed);
                    items[i] = default; // let what was read go as soon as it is used: a long file is a lot of nodes
                    if (instance != null)
                    {
                        batch.Add((instance, placed));
                    }
                }

                if (batch.Count == 0)
                {
                    continue;
                }

                yield return null;
                foreach ((IObject instance, bool placed) in batch)
                {
                    if (instance == null)
                    {
                        continue;
                    }

                    if (!placed)
                    {
                        unsettled.Add(instance);
                    }

                    parts.Clear();
                    instance.Node.GetComponentsInChildren(parts, includeInactive: false);
                    foreach (IObject part in parts)
                    {
                        if (part.iSystem == null)
                        {
                            part.SetISystem(system);
                        }
                    }
                }

                yield return null;
            }

            if (authored.Copies > 0)
            {
                Log.Warning(FormattableString.Invariant($"Scene file '{FileName}': {authored.Copies} record(s) name an authored object an earlier record already named; they are left out."));
            }

            if (outsideLimits > 0)
            {
                Log.Warning(FormattableString.Invariant($"Scene file '{FileName}': {outsideLimits} place(s) lie outside the scene's limits; they are brought inside them."));
            }

            // The parsed file is no longer needed: let it go now rather than when the routine ends.
            items.Clear();
            items.TrimExcess();
            restoringTemplates = null;
            restoringChildren = null;
            restoringAuthored = null;
            unsettled.Sort(static (a, b) => a.CompareTo(b));
            int settlePerStep = Math.Max(1, (unsettled.Count + RestoreFrames - 1) / RestoreFrames);
            for (int i = 0; i < unsettled.Count; i++)
            {
                IObject iObject = unsettled[i];
                if (iObject != null)
                {
                    iObject.OnReleased();
                }

                if ((i + 1) % settlePerStep == 0 || i == unsettled.Count - 1)
                {
                    yield return null;
                }
            }

            if (GameManager_2.instance != null)
            {
                GameManager_2.ShowBackButton(true);
            }
        }

        /// <summary>
        /// The records of a scene file's text, each read on its own: a record that cannot be read is
        /// left out (one log line for the file, and a copy of it kept aside), the others load. A file
        /// that cannot be read at all is set aside and reads as empty. A key written twice at the top
        /// level reads its first value. The records a holder's record holds are left in place, each
        /// noted in <paramref name="heldRecords"/> with its element.
        /// </summary>
        internal static List<SavedRecord> ReadRecords(string file, string? text, Dictionary<JsonNode, JsonElement> heldRecords)
        {
            var records = new List<SavedRecord>();
            if (string.IsNullOrEmpty(text) || string.Equals(text, EmptySceneFile, StringComparison.Ordinal))
            {
                if (text is not null && text.Length == 0)
                {
                    StorageManager.SetAsideUnreadable(file, "is empty");
                }

                return records;
            }

            // Each record is parsed from its own text: one nested too deep to read costs only itself.
            List<(JsonElement Item, string? Problem)>? items;
            try
            {
                items = JsonHelper.ParseItemsApart(text, file, "items"u8);
            }
            catch (DocumentFormatException ex)
            {
                StorageManager.SetAsideUnreadable(file, "is not valid JSON (" + ex.Message + ")");
                return records;
            }

            if (items is null)
            {
                StorageManager.SetAsideUnreadable(file, "holds no object with an \"items\" array");
                return records;
            }

            int bad = 0;
            string? firstProblem = null;
            int nonFinite = 0;
            int firstNonFinite = -1;
            int index = 0;
            foreach ((JsonElement item, string? unparsed) in items)
            {
                string? problem = null;
                if (unparsed is not null)
                {
                    problem = FormattableString.Invariant($"record {index}: {unparsed}");
                }
                else if (item.ValueKind != JsonValueKind.Object)
                {
                    problem = FormattableString.Invariant($"record {index} is no JSON object");
                }
                else
                {
                    try
                    {
                        // A holder's record is read throughout as its objects are rebuilt: it is built at once,
                        // but for the records it holds, whose keys the restore reads from their elements.
                        bool holdsNonFinite;
                        JsonNode? node = item.TryGetProperty("children"u8, out _)
                            ? JsonHelper.ToNodeInPlace(item, file, out holdsNonFinite, "children", (held, element) => heldRecords[held] = element)
                            : JsonHelper.ToNodeInPlace(item, file, out holdsNonFinite);
                        records.Add(new SavedRecord(item, (JsonObject)node!));
                        if (holdsNonFinite)
                        {
                            nonFinite++;
                            firstNonFinite = firstNonFinite < 0 ? index : firstNonFinite;
                        }
                    }
                    catch (DocumentFormatException ex)
                    {
                        problem = FormattableString.Invariant($"record {index}: {ex.Detail ?? ex.Message} at {ex.JsonPath}");
                    }
                }

                if (problem is not null)
                {
                    bad++;
                    firstProblem ??= problem;
                }

                index++;
            }

            if (nonFinite > 0)
            {
                Log.Warning(FormattableString.Invariant($"Scene file '{file}': {nonFinite} record(s), the first record {firstNonFinite}, hold numbers that are not finite; they read as absent."));
            }

            if (bad > 0)
            {
                StorageManager.KeepCopyOfPartlyUnreadable(file, FormattableString.Invariant($"{bad} of {index} records cannot be read and are left out, the first: {firstProblem}"));
            }

            return records;
        }

        /// <summary>
        /// One record of the file: the state of an authored object, or a new object rebuilt from its
        /// template and given its state (returned). A record that names its receiver goes back onto
        /// it at its saved place and depth (<paramref name="placed"/>); one from an older file settles
        /// on whatever lies under it. A record that breaks while it is rebuilt is logged and skipped,
        /// so that one bad record never leaves the rest unrestored.
        /// </summary>
        private IObject? RestoreRecord(SavedRecord item, int index, AuthoredObjects authored, out bool placed)
        {
            placed = false;
            IObject? instance = null;
            try
            {
                if (authored.Restore(item))
                {
                    return null;
                }

                JsonElement place = item.Key("pos"u8);
                bool hasPlace = TryReadPlace(place, out Vector3 saved);
                if (!hasPlace)
                {
                    saved = JsonHelper.ReadVector3(place);
                }

                // A place brought in from outside the scene's limits is none to put it back at: it settles from there.
                hasPlace &= !BringInside(ref saved);
                instance = TakeAuthored(item.Guid, item.Key(AuthoredKeyUtf8), saved, JsonHelper.ReadQuaternion(item.Key("rot"u8)))
                    ?? Instantiate(item.Guid, saved, JsonHelper.ReadQuaternion(item.Key("rot"u8)), item.Node);
                if (instance == null)
                {
                    Log.Debug(item.Guid + " not found");
                    return null;
                }

                placed = hasPlace && PlaceAsSaved(instance, item, saved);
                if (!placed)
                {
                    instance.OnReleased();
                }

                instance.FromJSON(item.Node);
                return instance;
            }
#pragma warning disable CA1031 // whatever a broken record throws, the rest of the scene must still load
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, FormattableString.Invariant($"restoring scene file record {index} (guid '{item.Guid}')"));
                return instance;
            }
        }

        /// <summary>
        /// Puts a rebuilt object back under the receiver its record names, at the saved position and
        /// depth, without a drop: the receiver found by name could differ from the one under the
        /// object's box when receivers overlap. False (nothing done) when the record names none, when
        /// that receiver is not in the scene (the caller places only records whose saved position is
        /// there and finite).
        /// </summary>
        private bool PlaceAsSaved(IObject instance, SavedRecord item, Vector3 position)
        {
            JsonElement path = item.Key(ReceiverKeyUtf8);
            if (path.ValueKind != JsonValueKind.Array)
            {
                return false;
            }

            SceneNode? at = system.Node;
            foreach (JsonElement segment in path.EnumerateArray())
            {
                string? name = JsonHelper.ReadString(segment);
                at = name is null || at == null ? null : ChildAt(at, name);
                if (at == null)
                {
                    return false;
                }
            }

            if (at != system.Node)
            {
                IEntity? receiver = at.GetComponentInParent<IEntity>(includeInactive: true);
                if (receiver == null || receiver == instance || receiver.Node.IsChildOf(instance.Node))
                {
                    return false;
                }

                instance.SetParent(receiver, at);
            }

            instance.Position = position;
            return true;
        }

        private static bool TryReadPlace(JsonElement place, out Vector3 position)
        {
            position = default;
            bool isArray = place.ValueKind == JsonValueKind.Array;
            if (!isArray && place.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            int count = isArray ? place.GetArrayLength() : 0;
            JsonElement x = isArray ? (count > 0 ? place[0] : default) : JsonHelper.Property(place, "x"u8);
            JsonElement y = isArray ? (count > 1 ? place[1] : default) : JsonHelper.Property(place, "y"u8);
            JsonElement z = isArray ? (count > 2 ? place[2] : default) : JsonHelper.Property(place, "z"u8);
            if (!JsonHelper.TryReadDouble(x, out _) || !JsonHelper.TryReadDouble(y, out _) || !JsonHelper.TryReadDouble(z, out _))
            {
                return false;
            }

            position = JsonHelper.ReadVector3(place);
            return true;
        }

        /// <summary>Instantiates one saved object from its template GUID at its saved place, registered and settled.</summary>
        public IObject? Generate(JsonNode? item)
        {
            IObject? instance = InstantiateRecord(item);
            if (instance == null)
            {
                return null;
            }

            instance.OnReleased();
            return instance;
        }

        /// <summary>
        /// A saved object rebuilt for a holder that puts it in place itself: made and registered at its
        /// saved place, with no drop of its own (which could hand it to another receiver, or combine it away).
        /// </summary>
        public IObject? Restore(JsonNode? item) => InstantiateRecord(item);

        private IObject? InstantiateRecord(JsonNode? item)
        {
            if (item is not null && restoringChildren is not null && restoringChildren.Remove(item, out JsonElement element))
            {
                Vector3 held = JsonHelper.ReadVector3(JsonHelper.Property(element, "pos"u8));
                BringInside(ref held);
                string? guid = JsonHelper.ReadString(JsonHelper.Property(element, "guid"u8));
                Quaternion rotation = JsonHelper.ReadQuaternion(JsonHelper.Property(element, "rot"u8));
                return TakeAuthored(guid, JsonHelper.Property(element, AuthoredKeyUtf8), held, rotation) ?? Instantiate(guid, held, rotation, item);
            }

            JsonObject? record = item as JsonObject;
            Vector3 position = JsonHelper.ReadVector3(record?["pos"]);
            BringInside(ref position);
            return Instantiate(JsonHelper.ReadString(record?["guid"]), position, JsonHelper.ReadQuaternion(record?["rot"]), item);
        }

        /// <summary>
        /// The object with a template that the scene itself holds at the place a record names, given the
        /// record's place and turn as a restored object would be; none when the record names none (or that
        /// one was given an earlier record), and the record is rebuilt from its template.
        /// </summary>
        private IObject? TakeAuthored(string? guid, JsonElement place, Vector3 position, Quaternion rotation)
        {
            IObject? own = restoringAuthored?.TakeTemplated(guid, place);
            if (own == null)
            {
                return null;
            }

            Quat.TryUnit(rotation, out Quaternion turn);
            own.Node.SetPositionAndRotation(position, turn);
            return own;
        }

        /// <summary>
        /// Brings a saved place from outside the scene's limits inside the room; true when it did. While the
        /// file is restored such places are counted for one line about the file, otherwise each has its own.
        /// </summary>
        private bool BringInside(ref Vector3 position)
        {
            limits ??= SceneLimits.Of(system);
            if (!limits.Value.BringInside(ref position))
            {
                return false;
            }

            if (restoringChildren is not null)
            {
                outsideLimits++;
            }
            else
            {
                Log.Warning("Scene file '" + FileName + "': a record's place lies outside the scene's limits; it is brought inside them.");
            }

            return true;
        }

        /// <summary>A new object from the template of that GUID, at that place, registered with this system; none when there is no such template.</summary>
        private IObject? Instantiate(string? guid, Vector3 position, Quaternion rotation, JsonNode? item)
        {
            IObject? template = string.IsNullOrEmpty(guid) ? null : Template(guid);
            if (template == null)
            {
                Log.Debug(guid + " Not found \n JSON : " + (item is null ? "null" : JsonHelper.ToCompactString(item)));
                return null;
            }

            if (!Quat.TryUnit(rotation, out Quaternion turn))
            {
                Log.Warning("Scene file record of '" + guid + "': its rotation is zero or not finite; it reads as none.");
            }

            IObject instance = system.World.Instantiate(template, null, position, turn);
            instance.Node.Name = template.Node.Name;
            instance.Node.SetParent(system.Node, keepWorld: true);
            instance.SetISystem(system);
            return instance;
        }

        /// <summary>
        /// The objects authored into the scene (no template GUID): their records carry no GUID to rebuild
        /// them from, so a record goes back to the authored object its path names, or, in an older file
        /// without one, to the first authored object of its name not yet given one. An object is found
        /// whatever it writes itself when the scene loads: an empty holder writes nothing, yet what was
        /// saved on it must come back onto it.
        /// </summary>
        private sealed class AuthoredObjects(SceneNode systemNode)
        {
            private Dictionary<string, Queue<IObject>>? byName;

            /// <summary>The authored objects given a record so far.</summary>
            private readonly HashSet<IObject> given = new(ReferenceEqualityComparer.Instance);

            /// <summary>Records left out because an earlier one had already named their authored object.</summary>
            public int Copies { get; private set; }

            /// <summary>
            /// Notes where each object with a template that the scene holds now stands (these stood in the
            /// scene before its file was restored: authored into its document, or made by what is), so that
            /// its record names it.
            /// </summary>
            public void NoteTemplatedPlaces() => NoteTemplatedPlaces(systemNode);

            private void NoteTemplatedPlaces(SceneNode parent)
            {
                foreach (IObject child in Utilities.GetImmediateIEntities<IObject>(parent))
                {
                    if (child.id == ID.CHILDREN_SERIALIZER)
                    {
                        NoteTemplatedPlaces(child.Node);
                    }
                    else if (!string.IsNullOrEmpty(child.prefabGuid) && IsWritten(child))
                    {
                        child.authoredPlace = ReceiverPath(child.Node, systemNode);
                    }
                }
            }

            /// <summary>The object with that template at the place a record names, once; none otherwise.</summary>
            public IObject? TakeTemplated(string? guid, JsonElement path)
            {
                if (string.IsNullOrEmpty(guid) || path.ValueKind != JsonValueKind.Array)
                {
                    return null;
                }

                IObject? found = AtPath(path, guid);
                return found != null && found.authoredPlace is not null && given.Add(found) ? found : null;
            }

            /// <summary>True when the record was an authored object's, which now has its state.</summary>
            public bool Restore(SavedRecord record)
            {
                // A record with a template GUID is rebuilt from it: its name need not even be read.
                if (!string.IsNullOrEmpty(record.Guid))
                {
                    return false;
                }

                string? name = JsonHelper.ReadString(record.Key("name"u8));
                if (string.IsNullOrEmpty(name))
                {
                    return false;
                }

                if (AtPath(record.Key(AuthoredKeyUtf8)) is { } named && named.Name == name)
                {
                    // An object takes its first record: a later one naming it again is a copy, left out.
                    if (given.Add(named))
                    {
                        named.FromJSON(record.Node);
                    }
                    else
                    {
                        Copies++;
                    }

                    return true;
                }

                if (byName is null)
                {
                    byName = new Dictionary<string, Queue<IObject>>(StringComparer.Ordinal);
                    Collect(systemNode);
                }

                if (!byName.TryGetValue(name, out Queue<IObject>? owners))
                {
                    return false;
                }

                while (owners.Count > 0)
                {
                    IObject owner = owners.Dequeue();
                    if (owner != null && given.Add(owner))
                    {
                        owner.FromJSON(record.Node);
                        return true;
                    }
                }

                return false;
            }

            /// <summary>The authored object at the node a record's path names (with that template GUID, or none), or none.</summary>
            private IObject? AtPath(JsonElement path, string? guid = null)
            {
                if (path.ValueKind != JsonValueKind.Array || path.GetArrayLength() == 0)
                {
                    return null;
                }

                SceneNode? at = systemNode;
                foreach (JsonElement segment in path.EnumerateArray())
                {
                    string? name = JsonHelper.ReadString(segment);
                    at = name is null || at == null ? null : ChildAt(at, name);
                    if (at == null)
                    {
                        return null;
                    }
                }

                IObject? found = at.GetComponent<IObject>();
                return found != null && found.id != ID.CHARACTER && string.Equals(found.prefabGuid ?? string.Empty, guid ?? string.Empty, StringComparison.Ordinal) ? found : null;
            }

            private void Collect(SceneNode parent)
            {
                foreach (IObject child in Utilities.GetImmediateIEntities<IObject>(parent))
                {
                    if (child.id == ID.CHILDREN_SERIALIZER)
                    {
                        Collect(child.Node);
                    }
                    else if (child.id != ID.CHARACTER && string.IsNullOrEmpty(child.prefabGuid))
                    {
                        if (!byName!.TryGetValue(child.Name, out Queue<IObject>? owners))
                        {
                            owners = new Queue<IObject>();
                            byName[child.Name] = owners;
                        }

                        owners.Enqueue(child);
                    }
                }
            }
        }

        /// <summary>
        /// Objects the player left on a receiver that no object carries (a table top or a shelf
        /// standing on its own in the scene) have no record to go into, and would be lost: they are
        /// written as records of their own, and when restored they settle back onto that receiver.
        /// </summary>
        private static void SerializeStandingOnBareEntities(SceneNode parent, JsonArray items, SceneNode? systemNode)
        {
            foreach (IEntity holder in Utilities.GetImmediateIEntities<IEntity>(parent))
            {
                if (holder is IObject || holder.GetComponent<IObject>() != null)
                {
                    continue;
                }

                foreach (IObject standing in Utilities.GetImmediateIEntities<IObject>(holder.Node))
                {
                    if (!string.IsNullOrEmpty(standing.prefabGuid) && IsWritten(standing))
                    {
                        AddRecord(standing, items, systemNode);
                    }
                }

                // A surface can be part of a bare fixture (a bed's mattress): what stands on it is written too.
                SerializeStandingOnBareEntities(holder.Node, items, systemNode);
            }
        }

        /// <summary>A saved object's template: while the scene file is restored each GUID is looked up once.</summary>
        private IObject? Template(string guid)
        {
            if (restoringTemplates is not null && restoringTemplates.TryGetValue(guid, out IObject? known) && (known == null || known != null))
            {
                return known;
            }

            AssetLoader? loader = AssetLoader.instance;
            IObject? template = loader != null ? loader.LoadAssetByGUID<IObject>(guid) : null;

            // User-made assets come back as a new copy each time: only catalogue templates are kept.
            if (restoringTemplates is not null && loader != null && loader.GetPathFromGUID(guid) is not null)
            {
                restoringTemplates[guid] = template;
            }

            return template;
        }

        private string FileName => (system.sceneId ?? string.Empty) + ".json";

        private static ReadOnlySpan<byte> ReceiverKeyUtf8 => "receiver"u8;

        private static ReadOnlySpan<byte> AuthoredKeyUtf8 => "node"u8;

        /// <summary>
        /// One record of a scene file: its node, which the object reads its own state from, and the
        /// element it stands for, which the keys the restore reads itself ("name", "guid", "pos",
        /// "rot", "receiver") are read from without making nodes of them.
        /// </summary>
        internal readonly record struct SavedRecord(JsonElement Element, JsonObject Node)
        {
            /// <summary>The template GUID, read once: the restore asks for it more than once.</summary>
            public string? Guid { get; } = JsonHelper.ReadString(JsonHelper.Property(Element, "guid"u8));

            public JsonElement Key(ReadOnlySpan<byte> utf8Key) => JsonHelper.Property(Element, utf8Key);
        }
    }
}
