using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// What every holder writes of what it holds and how that comes back: the records of the objects
    /// under it now (never a remembered list), made again through the scene's system when the scene
    /// loads. <see cref="HeldOptions"/> says which objects are written and in what form. A holder's
    /// own parts (the tops of a table, what is mounted on a door) keep their records here too.
    /// </summary>
    public static class HeldRecords
    {
        /// <summary>
        /// The holder's record: <paramref name="baseRecord"/> (a new object when it is none) with the
        /// holder's name and, under the options' key, what lies directly under <paramref name="under"/>
        /// now (nothing under none): the records of those objects, or the first one's alone.
        /// </summary>
        public static JsonObject Write(IEntity holder, JsonNode? baseRecord, SceneNode? under, HeldOptions? options = null)
        {
            ArgumentNullException.ThrowIfNull(holder);
            options ??= HeldOptions.Many;
            JsonObject record = baseRecord as JsonObject ?? [];
            record[RecordKeys.Name] = holder.Name;
            if (!options.One)
            {
                record[options.Key] = under != null ? Records(under, options) : [];
                return record;
            }

            return Write(holder, record, under != null ? First(under, options) : null, options);
        }

        /// <summary>The holder's record (see <see cref="Write(IEntity, JsonNode?, SceneNode?, HeldOptions?)"/>) for a holder that knows the one object it holds.</summary>
        public static JsonObject Write(IEntity holder, JsonNode? baseRecord, IObject? held, HeldOptions options)
        {
            ArgumentNullException.ThrowIfNull(holder);
            JsonObject record = baseRecord as JsonObject ?? [];
            record[RecordKeys.Name] = holder.Name;
            Put(record, held, options);
            return record;
        }

        /// <summary>
        /// <paramref name="record"/> (a new object when it is none and something is written) with
        /// <paramref name="held"/> under the options' key; the record unchanged when that is not written.
        /// </summary>
        public static JsonNode? Put(JsonNode? record, IObject? held, HeldOptions options)
        {
            ArgumentNullException.ThrowIfNull(options);
            if (!Writes(held, options))
            {
                return record;
            }

            JsonNode? written = options.TemplateOnly ? JsonValue.Create(held.prefabGuid) : held.ToJSON(null);
            JsonObject into = record as JsonObject ?? [];
            into[options.Key] = written;
            if (options.TemplateOnly)
            {
                HeldAuthored.Write(into, held);
            }

            return into;
        }

        /// <summary>The records of the objects directly under <paramref name="under"/> that the options write, in order.</summary>
        public static JsonArray Records(SceneNode under, HeldOptions? options = null)
        {
            ArgumentNullException.ThrowIfNull(under);
            options ??= HeldOptions.Many;
            var records = new JsonArray();
            foreach (SceneNode child in under.Children)
            {
                IObject? held = child.GetComponent<IObject>();
                if ((options.Hidden || child.ActiveInHierarchy) && Writes(held, options) && held.ToJSON(null) is JsonNode written)
                {
                    records.Add(written);
                }
            }

            return records;
        }

        /// <summary>The records of the given objects that the options write, in order: a holder that keeps what it holds outside its node.</summary>
        public static JsonArray Records(IEnumerable<IObject?> held, HeldOptions? options = null)
        {
            ArgumentNullException.ThrowIfNull(held);
            options ??= HeldOptions.Many;
            var records = new JsonArray();
            foreach (IObject? one in held)
            {
                if (Writes(one, options) && one.ToJSON(null) is JsonNode written)
                {
                    records.Add(written);
                }
            }

            return records;
        }

        /// <summary>The first object directly under <paramref name="under"/> (a switched-off one only when the options write hidden ones).</summary>
        public static IObject? First(SceneNode under, HeldOptions? options = null)
        {
            ArgumentNullException.ThrowIfNull(under);
            bool hidden = options is { Hidden: true };
            foreach (SceneNode child in under.Children)
            {
                IObject? held = hidden || child.ActiveSelf ? child.GetComponent<IObject>() : null;
                if (held != null)
                {
                    return held;
                }
            }

            return null;
        }

        /// <summary>Whether the record keeps what a holder held, under the options' key.</summary>
        public static bool Holds(JsonNode? node, HeldOptions? options = null)
        {
            options ??= HeldOptions.Many;
            JsonNode? held = (node as JsonObject)?[options.Key];
            return options.One ? held is not null : held is JsonArray;
        }

        /// <summary>
        /// Makes again what the holder's record keeps, through the scene's system, yielding each object
        /// made with its record (none made for a record whose template is unknown): each record of the
        /// array, or the one record; an object kept by its template alone is made new at the holder, or,
        /// authored into the scene, taken from where it was authored.
        /// </summary>
        public static IEnumerable<(IObject? Made, JsonNode? Record)> Rebuild(IEntity holder, JsonNode? node, HeldOptions? options = null)
        {
            ArgumentNullException.ThrowIfNull(holder);
            options ??= HeldOptions.Many;
            JsonNode? held = (node as JsonObject)?[options.Key];
            if (held is null)
            {
                yield break;
            }

            if (options.TemplateOnly)
            {
                string? guid = JsonHelper.ReadString(held);
                yield return (string.IsNullOrEmpty(guid) ? HeldAuthored.Take(holder, node) : FromTemplate(holder, guid), held);
                yield break;
            }

            InteractiveSystem? system = holder.iSystem != null ? holder.iSystem : holder.GetComponentInParent<InteractiveSystem>(includeInactive: true);
            if (system == null)
            {
                yield break;
            }

            if (options.One)
            {
                if (held is JsonObject)
                {
                    yield return (system.RestoreIObject(held), held);
                }

                yield break;
            }

            if (held is JsonArray records)
            {
                foreach (JsonNode? element in records.ToArray())
                {
                    yield return (system.RestoreIObject(element), element);
                }
            }
        }

        /// <summary>
        /// When the record keeps what the holder held: what lies under <paramref name="replacing"/> now goes
        /// (when one is given), then each saved object is made again, handed to <paramref name="place"/> and
        /// reads its own record (first, when the options say so). One that cannot be made is logged and skipped.
        /// </summary>
        public static void Restore(IEntity holder, JsonNode? node, SceneNode? replacing, Action<IObject> place, HeldOptions? options = null)
        {
            ArgumentNullException.ThrowIfNull(holder);
            ArgumentNullException.ThrowIfNull(place);
            options ??= HeldOptions.Many;
            if (!Holds(node, options))
            {
                return;
            }

            if (replacing != null)
            {
                RemoveHeld(replacing);
            }

            foreach ((IObject? made, JsonNode? element) in Rebuild(holder, node, options))
            {
                if (made == null)
                {
                    // A missing template was told already, with the GUID it named.
                    if (!options.TemplateOnly)
                    {
                        Log.Warning(options.One
                            ? "Holder '" + holder.Name + "': what it held could not be made again."
                            : JsonHelper.ReadString((element as JsonObject)?[RecordKeys.Guid]) + " Not Found");
                    }

                    continue;
                }

                if (options.TemplateOnly)
                {
                    // A copy new from its template has no state of its own to read.
                    place(made);
                }
                else if (options.ReadBeforePlaced)
                {
                    made.FromJSON(element);
                    place(made);
                }
                else
                {
                    place(made);
                    made.FromJSON(element);
                }
            }
        }

        /// <summary>
        /// The records of a holder's own parts in order, {} for a part that keeps nothing: each comes back
        /// to the part at its place (<see cref="RestoreParts"/>).
        /// </summary>
        public static JsonArray PartRecords(IEnumerable<IEntity?> parts)
        {
            ArgumentNullException.ThrowIfNull(parts);
            var records = new JsonArray();
            foreach (IEntity? part in parts)
            {
                records.Add(part != null ? part.ToJSON(null) ?? new JsonObject() : new JsonObject());
            }

            return records;
        }

        /// <summary>Each part, registered with the owner's system, reads the record saved at its place.</summary>
        public static void RestoreParts(IEntity owner, JsonNode? node, IReadOnlyList<IEntity?> parts)
        {
            ArgumentNullException.ThrowIfNull(owner);
            ArgumentNullException.ThrowIfNull(parts);
            if ((node as JsonObject)?[RecordKeys.Children] is not JsonArray records)
            {
                return;
            }

            for (int i = 0; i < records.Count && i < parts.Count; i++)
            {
                IEntity? part = parts[i];
                if (part != null)
                {
                    part.SetISystem(owner.iSystem.OrNone());
                    part.FromJSON(records[i]);
                }
            }
        }

        /// <summary>
        /// The records of the entities mounted directly on <paramref name="on"/>, switched-off ones
        /// included, that keep something: each names its entity, which takes it back (<see cref="RestoreMounted"/>).
        /// </summary>
        public static JsonArray MountedRecords(SceneNode on)
        {
            ArgumentNullException.ThrowIfNull(on);
            var records = new JsonArray();
            foreach (SceneNode child in on.Children)
            {
                IEntity? mounted = child.GetComponent<IEntity>();
                if (mounted != null && mounted.ToJSON(null) is JsonObject written && written.Count > 0)
                {
                    records.Add(written);
                }
            }

            return records;
        }

        /// <summary>
        /// Each mounted entity's record is handed to the entity of its name directly on <paramref name="on"/>,
        /// registered with its system first when <paramref name="register"/> asks (an entity carried about
        /// with its owner may not have met the system); a record naming none is logged (as the
        /// <paramref name="role"/>'s) and skipped.
        /// </summary>
        public static void RestoreMounted(IEntity owner, JsonNode? node, SceneNode on, string role, bool register = true)
        {
            ArgumentNullException.ThrowIfNull(owner);
            ArgumentNullException.ThrowIfNull(on);
            if ((node as JsonObject)?[RecordKeys.Children] is not JsonArray records)
            {
                return;
            }

            foreach (JsonNode? element in records)
            {
                string? name = JsonHelper.ReadString((element as JsonObject)?[RecordKeys.Name]);
                IEntity? mounted = string.IsNullOrEmpty(name) ? null : DirectChild(on, name);
                if (mounted == null)
                {
                    Log.Warning(role + " '" + owner.Name + "': nothing named '" + name + "' on it to restore; its record is skipped.");
                    continue;
                }

                if (register)
                {
                    mounted.SetISystem();
                }

                mounted.FromJSON(element);
            }
        }

        private static bool Writes([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] IObject? held, HeldOptions options) =>
            held != null && !held.IsDestroyed && SceneFile.IsWritten(held, options.Characters) && (options.Include is null || options.Include(held));

        private static IEntity? DirectChild(SceneNode on, string name)
        {
            foreach (SceneNode child in on.Children)
            {
                if (string.Equals(child.Name, name, StringComparison.Ordinal))
                {
                    return child.GetComponent<IEntity>();
                }
            }

            return null;
        }

        /// <summary>What lies under the node now and would be written goes: the saved objects come back in its place.</summary>
        private static void RemoveHeld(SceneNode under)
        {
            foreach (SceneNode child in under.Children.ToArray())
            {
                IObject? held = child.GetComponent<IObject>();
                if (SceneFile.IsWritten(held, withCharacters: true))
                {
                    held.SetParent(null, null);
                    held.World.Destroy(held.Node);
                }
            }
        }

        /// <summary>
        /// A new copy of the template of that GUID at the holder's place, in its system; none for no GUID,
        /// or one whose template cannot be found (logged).
        /// </summary>
        private static IObject? FromTemplate(IEntity holder, string? guid)
        {
            AssetLoader? loader = AssetLoader.instance;
            IObject? template = string.IsNullOrEmpty(guid) || loader == null ? null : loader.LoadAssetByGUID<IObject>(guid);
            if (template == null)
            {
                if (!string.IsNullOrEmpty(guid))
                {
                    Log.Warning(guid + " Not found (held by " + holder.Name + ")");
                }

                return null;
            }

            IObject copy = holder.World.Instantiate(template, null, holder.Node.Position, holder.Node.Rotation);
            copy.Node.Name = template.Node.Name;
            copy.SetISystem(holder.iSystem.OrNone());
            return copy;
        }
    }
}
