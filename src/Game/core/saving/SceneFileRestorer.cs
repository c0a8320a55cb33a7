using System.Collections;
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
    /// Brings a scene file back when the scene loads, a few frames at a time: each record goes back to
    /// the authored object it names, or is made again from its template and put under its receiver as
    /// saved; what holders hold is made again through <see cref="Restore"/> while they read their records.
    /// </summary>
    internal sealed class SceneFileRestorer(InteractiveSystem system)
    {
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
            ReadOperation read = StorageManager.Read(FileName, SceneFile.EmptySceneFile);
            yield return read.Read();
            restoringChildren = new Dictionary<JsonNode, JsonElement>(ReferenceEqualityComparer.Instance);
            limits = SceneLimits.Of(system);
            outsideLimits = 0;
            List<SavedRecord> items = SceneFileReader.ReadRecords(FileName, read.data, restoringChildren);
            int perStep = Math.Max(1, (items.Count + SceneFile.RestoreFrames - 1) / SceneFile.RestoreFrames);
            var unsettled = new List<IObject>();
            var batch = new List<(IObject Instance, bool Placed)>(perStep);
            var authored = new AuthoredObjects(system.Node);
            authored.NotePlaces();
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
            int settlePerStep = Math.Max(1, (unsettled.Count + SceneFile.RestoreFrames - 1) / SceneFile.RestoreFrames);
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
                bool isAuthored = authored.TryTake(item, out IObject? owner);
                if (isAuthored && owner == null)
                {
                    return null;
                }

                JsonElement place = item.Key(RecordKeys.PositionUtf8);
                bool hasPlace = SceneFileReader.TryReadPlace(place, out Vector3 saved);
                if (!hasPlace)
                {
                    saved = JsonHelper.ReadVector3(place);
                }

                // A place brought in from outside the scene's limits is none to put it back at: it settles from there.
                hasPlace &= !BringInside(ref saved);
                if (owner != null)
                {
                    return GiveBack(owner, item, hasPlace ? saved : null, out placed);
                }

                Quaternion turn = JsonHelper.ReadQuaternion(item.Key(RecordKeys.RotationUtf8));
                instance = TakeOwn(item.Guid, item.Key(RecordKeys.AuthoredUtf8), saved, turn);
                if (instance == null)
                {
                    instance = Instantiate(item.Guid, saved, turn, item.Node);
                }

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
        /// A record of an object the scene holds without a template, given back to it: it stays where it was
        /// authored (and returns none, as it needs no settling), or, left on a receiver its record names
        /// (the shower on the washstand), goes back onto it at the saved place and is returned as placed.
        /// </summary>
        private IObject? GiveBack(IObject owner, SavedRecord item, Vector3? saved, out bool placed)
        {
            placed = saved is { } position && item.Key(RecordKeys.ReceiverUtf8).ValueKind == JsonValueKind.Array && PlaceAsSaved(owner, item, position);
            owner.FromJSON(item.Node);
            return placed ? owner : null;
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
            SceneNode? at = ScenePaths.Find(system.Node, item.Key(RecordKeys.ReceiverUtf8));
            if (at == null)
            {
                return false;
            }

            instance.StopMove();
            if (at != system.Node)
            {
                IEntity? receiver = at.GetComponentInParent<IEntity>(includeInactive: true);
                if (receiver == null || receiver == instance || receiver.Node.IsChildOf(instance.Node))
                {
                    return false;
                }

                // Already there (the shower back on the handle it was authored on), it is not taken off and put back.
                if (instance.Node.Parent != at || instance.parent != receiver)
                {
                    instance.SetParent(receiver, at);
                }
            }

            instance.Position = position;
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
                Vector3 held = JsonHelper.ReadVector3(JsonHelper.Property(element, RecordKeys.PositionUtf8));
                BringInside(ref held);
                string? guid = JsonHelper.ReadString(JsonHelper.Property(element, RecordKeys.GuidUtf8));
                Quaternion rotation = JsonHelper.ReadQuaternion(JsonHelper.Property(element, RecordKeys.RotationUtf8));
                IObject? own = TakeOwn(guid, JsonHelper.Property(element, RecordKeys.AuthoredUtf8), held, rotation);
                return own != null ? own : Instantiate(guid, held, rotation, item);
            }

            // A record held further down (in a holder on a holder, or a seat's one) is read as nodes: it
            // takes the object it names too, or that object would stay where it was authored, and come back twice.
            JsonObject? record = item as JsonObject;
            Vector3 position = JsonHelper.ReadVector3(record?[RecordKeys.Position]);
            BringInside(ref position);
            string? template = JsonHelper.ReadString(record?[RecordKeys.Guid]);
            Quaternion turn = JsonHelper.ReadQuaternion(record?[RecordKeys.Rotation]);
            IObject? taken = TakeOwn(restoringAuthored?.Take(template, record?[RecordKeys.Authored]), position, turn);
            return taken != null ? taken : Instantiate(template, position, turn, item);
        }

        /// <summary>
        /// The object the scene itself holds at the place a record names (with the record's template, or
        /// without one), given the record's place and turn as a restored object would be; none when the
        /// record names none (or that one was given an earlier record), and the record is rebuilt from its template.
        /// </summary>
        private IObject? TakeOwn(string? guid, JsonElement place, Vector3 position, Quaternion rotation) =>
            TakeOwn(restoringAuthored?.Take(guid, place), position, rotation);

        /// <summary>The scene's own object a record was given, put at the record's place and turn; none for none.</summary>
        private static IObject? TakeOwn(IObject? own, Vector3 position, Quaternion rotation)
        {
            if (own == null)
            {
                return null;
            }

            Quat.TryUnit(rotation, out Quaternion turn);
            own.StopMove();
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


        private string FileName => SceneFile.FileOf(system);
    }
}
