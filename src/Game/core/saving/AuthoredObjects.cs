using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// The objects authored into the scene (no template GUID): their records carry no GUID to rebuild
    /// them from, so a record goes back to the authored object its path names, or, in an older file
    /// without one, to the first authored object of its name not yet given one. An object is found
    /// whatever it writes itself when the scene loads: an empty holder writes nothing, yet what was
    /// saved on it must come back onto it.
    /// </summary>
    internal sealed class AuthoredObjects(SceneNode systemNode)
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
                else if (!string.IsNullOrEmpty(child.prefabGuid) && SceneFileWriter.IsWritten(child))
                {
                    child.authoredPlace = ScenePaths.Of(child.Node, systemNode);
                }
            }
        }

        /// <summary>The object with that template at the place a record names, once; none otherwise.</summary>
        public IObject? TakeTemplated(string? guid, JsonElement path) =>
            string.IsNullOrEmpty(guid) || path.ValueKind != JsonValueKind.Array || path.GetArrayLength() == 0 ? null : Take(Authored(ScenePaths.Find(systemNode, path), guid));

        /// <summary>As <see cref="TakeTemplated(string?, JsonElement)"/>, for a record read as nodes (one a holder's record holds further down).</summary>
        public IObject? TakeTemplated(string? guid, JsonNode? path) =>
            string.IsNullOrEmpty(guid) || path is not JsonArray { Count: > 0 } names ? null : Take(Authored(ScenePaths.Find(systemNode, names), guid));

        private IObject? Take(IObject? found) => found != null && found.authoredPlace is not null && given.Add(found) ? found : null;

        /// <summary>True when the record was an authored object's, which now has its state.</summary>
        public bool Restore(SavedRecord record)
        {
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

            if (AtPath(record.Key(RecordKeys.AuthoredUtf8)) is { } named && named.Name == name)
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
        private IObject? AtPath(JsonElement path) =>
            path.ValueKind != JsonValueKind.Array || path.GetArrayLength() == 0 ? null : Authored(ScenePaths.Find(systemNode, path), null);

        /// <summary>The object at the node, when it is no character and has that template GUID (or none, for none).</summary>
        private static IObject? Authored(SceneNode? at, string? guid)
        {
            IObject? found = at != null ? at.GetComponent<IObject>() : null;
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
}
