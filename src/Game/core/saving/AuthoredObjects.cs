using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// The objects the scene itself holds when its file is restored (authored into its document, with or
    /// without a template): each record names the place its object stood at then, and goes back to the
    /// object at that place, wherever it was left (on a holder, in a hand); in an older file without
    /// places, a record without a template goes to the first authored object of its name not yet given
    /// one. An object is found whatever it writes itself when the scene loads: an empty holder writes
    /// nothing, yet what was saved on it must come back onto it.
    /// </summary>
    internal sealed class AuthoredObjects(SceneNode systemNode)
    {
        private Dictionary<string, Queue<IObject>>? byName;

        /// <summary>
        /// The objects noted by <see cref="NotePlaces()"/>, by the key of their place: looked up there rather
        /// than by walking the path again, since the restore moves objects and with them the indices of
        /// the same-named siblings a path tells apart.
        /// </summary>
        private readonly Dictionary<string, IObject> byPlace = new(StringComparer.Ordinal);

        /// <summary>The authored objects given a record so far.</summary>
        private readonly HashSet<IObject> given = new(ReferenceEqualityComparer.Instance);

        /// <summary>Records left out because an earlier one had already named their authored object.</summary>
        public int Copies { get; private set; }

        /// <summary>
        /// Notes where each object the scene holds now stands, so that its record names that place: the
        /// system's objects, those of grouping nodes and those standing on receivers no object carries
        /// (a shower on its bare handle). What an object holds is its own to write and restore.
        /// </summary>
        public void NotePlaces() => NotePlaces(systemNode);

        private void NotePlaces(SceneNode parent)
        {
            foreach (SceneNode child in parent.Children)
            {
                IObject? found = child.GetComponent<IObject>();
                if (found == null || found.id == ID.CHILDREN_SERIALIZER)
                {
                    NotePlaces(child);
                }
                else if (SceneFileWriter.IsWritten(found) && ScenePaths.Of(child, systemNode) is { } place && ScenePaths.Key(place) is { } key)
                {
                    found.authoredPlace = place;
                    byPlace.TryAdd(key, found);
                }
            }
        }

        /// <summary>The object with that template (none for an authored one without) at the place a record names, once; none otherwise.</summary>
        public IObject? Take(string? guid, JsonElement path) => Take(guid, ScenePaths.Key(path));

        /// <summary>As <see cref="Take(string?, JsonElement)"/>, for a record read as nodes (one a holder's record holds further down).</summary>
        public IObject? Take(string? guid, JsonNode? path) => Take(guid, ScenePaths.Key(path));

        private IObject? Take(string? guid, string? key) =>
            At(key, guid) is { } found && given.Add(found) ? found : null;

        /// <summary>
        /// True when the record is an authored object's (no template, a name): <paramref name="owner"/> is the
        /// object it goes back to, none when no object takes it (or when an earlier record named that
        /// object already: a copy, counted and left out).
        /// </summary>
        public bool TryTake(SavedRecord record, out IObject? owner)
        {
            owner = null;

            // A record with a template GUID is rebuilt from it: its name need not even be read.
            if (!string.IsNullOrEmpty(record.Guid))
            {
                return false;
            }

            string? name = JsonHelper.ReadString(record.Key(RecordKeys.NameUtf8));
            if (string.IsNullOrEmpty(name))
            {
                return false;
            }

            if (At(ScenePaths.Key(record.Key(RecordKeys.AuthoredUtf8)), null) is { } named && named.Name == name)
            {
                // An object takes its first record: a later one naming it again is a copy, left out.
                if (given.Add(named))
                {
                    owner = named;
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
                IObject next = owners.Dequeue();
                if (next != null && given.Add(next))
                {
                    owner = next;
                    return true;
                }
            }

            return false;
        }

        /// <summary>The object noted at the place of that key, when it is still there and has that template GUID (or none, for none).</summary>
        private IObject? At(string? key, string? guid) =>
            key is not null && byPlace.TryGetValue(key, out IObject? found) && found != null
            && string.Equals(found.prefabGuid ?? string.Empty, guid ?? string.Empty, StringComparison.Ordinal) ? found : null;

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
}
