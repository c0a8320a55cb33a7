using System.Collections;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>The scene file: the placed objects of a scene, written when a play scene is left and restored when it loads.</summary>
    public partial class InteractiveSystem
    {
        public const string EmptySceneFile = "{\"items\":[]}";

        /// <summary>{"items": [...]} with the records of the objects directly under the system.</summary>
        public JsonObject ExportJSON()
        {
            var items = new JsonArray();
            SerializeChildren(Node, items);
            return new JsonObject { ["items"] = items };
        }

        /// <summary>
        /// Appends the records of the parent's direct child objects that are active and enabled:
        /// characters are skipped, grouping nodes contribute their own children instead.
        /// </summary>
        public static void SerializeChildren(SceneNode parent, JsonArray items)
        {
            ArgumentNullException.ThrowIfNull(parent);
            ArgumentNullException.ThrowIfNull(items);
            foreach (IObject child in Utilities.GetImmediateIEntities<IObject>(parent))
            {
                if (child.id == ID.CHARACTER)
                {
                    continue;
                }

                if (child.id == ID.CHILDREN_SERIALIZER)
                {
                    SerializeChildren(child.Node, items);
                    continue;
                }

                JsonNode? record = child.ToJSON(null);
                if (record is not null)
                {
                    items.Add(record);
                }
            }

            SerializeStandingOnBareEntities(parent, items);
        }

        public void SaveAll() => StorageManager.Write(SceneFileName, JsonHelper.ToCompactString(ExportJSON()));

        /// <summary>Reads the scene file and rebuilds its objects, two frames an object, then settles them one a frame.</summary>
        public IEnumerator LoadAll()
        {
            ReadOperation read = StorageManager.Read(SceneFileName, EmptySceneFile);
            yield return read.Read();
            JsonNode? file = StorageManager.ParseOrDefault(SceneFileName, read.data, EmptySceneFile);
            JsonArray items = (file as JsonObject)?["items"] as JsonArray ?? [];
            var restored = new List<IObject>();
            List<IObject> authored = [];
            CollectAuthored(Node, authored);
            foreach (JsonNode? item in items.ToArray())
            {
                IObject? instance = RestoreRecord(item, authored);
                if (instance == null)
                {
                    continue;
                }

                yield return null;
                restored.Add(instance);
                foreach (IObject part in instance.GetComponentsInChildren<IObject>(includeInactive: false))
                {
                    if (part.iSystem == null)
                    {
                        part.SetISystem(this);
                    }
                }

                yield return null;
            }

            restored.Sort(static (a, b) => a.CompareTo(b));
            foreach (IObject iObject in restored)
            {
                if (iObject)
                {
                    iObject.OnReleased();
                }

                yield return null;
            }

            if (GameManager_2.instance)
            {
                GameManager_2.ShowBackButton(true);
            }
        }

        /// <summary>
        /// One record of the file: the state of an authored object, or a new object rebuilt from its
        /// template and given its state (returned, to be settled). A record that breaks while it is
        /// rebuilt is logged and skipped, so that one bad record never leaves the rest unrestored.
        /// </summary>
        private IObject? RestoreRecord(JsonNode? item, List<IObject> authored)
        {
            try
            {
                if (RestoreAuthored(item, authored))
                {
                    return null;
                }

                IObject? instance = GenerateIObject(item);
                if (instance == null)
                {
                    Log.Debug(JsonHelper.ReadString((item as JsonObject)?["guid"]) + " not found");
                    return null;
                }

                instance!.FromJSON(item);
                return instance;
            }
#pragma warning disable CA1031 // whatever a broken record throws, the rest of the scene must still load
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "restoring the scene file record " + JsonHelper.ToCompactString(item));
                return null;
            }
        }

        /// <summary>Instantiates one saved object from its template GUID at its saved place, registered and settled.</summary>
        public IObject? GenerateIObject(JsonNode? item)
        {
            JsonObject? record = item as JsonObject;
            string? guid = JsonHelper.ReadString(record?["guid"]);
            AssetLoader? loader = AssetLoader.instance;
            IObject? template = string.IsNullOrEmpty(guid) || !loader ? null : loader!.LoadAssetByGUID<IObject>(guid!);
            if (template == null)
            {
                Log.Debug(guid + " Not found \n JSON : " + (item is null ? "null" : JsonHelper.ToCompactString(item)));
                return null;
            }

            IObject instance = World.Instantiate(template!, null, JsonHelper.ReadVector3(record?["pos"]), JsonHelper.ReadQuaternion(record?["rot"]));
            instance.Node.Name = template!.Node.Name;
            instance.Node.SetParent(Node, keepWorld: true);
            instance.SetISystem(this);
            instance.OnReleased();
            return instance;
        }

        /// <summary>
        /// The objects authored into the scene (no template GUID) that the saver writes a record for,
        /// in the order it writes them: their records carry no GUID to rebuild them from.
        /// </summary>
        private static void CollectAuthored(SceneNode parent, List<IObject> authored)
        {
            foreach (IObject child in Utilities.GetImmediateIEntities<IObject>(parent))
            {
                if (child.id == ID.CHILDREN_SERIALIZER)
                {
                    CollectAuthored(child.Node, authored);
                }
                else if (child.id != ID.CHARACTER && string.IsNullOrEmpty(child.prefabGuid) && child.ToJSON(null) is not null)
                {
                    authored.Add(child);
                }
            }
        }

        /// <summary>
        /// A record without a GUID (an authored tappable object's state, for one) goes back to the
        /// first authored object of its name not yet given one; true when there was such an object.
        /// </summary>
        private static bool RestoreAuthored(JsonNode? item, List<IObject> authored)
        {
            JsonObject? record = item as JsonObject;
            string? name = JsonHelper.ReadString(record?["name"]);
            if (record is null || string.IsNullOrEmpty(name) || !string.IsNullOrEmpty(JsonHelper.ReadString(record["guid"])))
            {
                return false;
            }

            int at = authored.FindIndex(o => o && string.Equals(o.Name, name, StringComparison.Ordinal));
            if (at < 0)
            {
                return false;
            }

            IObject owner = authored[at];
            authored.RemoveAt(at);
            owner.FromJSON(record);
            return true;
        }

        /// <summary>
        /// Objects the player left on a receiver that no object carries (a table top or a shelf
        /// standing on its own in the scene) have no record to go into, and would be lost: they are
        /// written as records of their own, and when restored they settle back onto that receiver.
        /// </summary>
        private static void SerializeStandingOnBareEntities(SceneNode parent, JsonArray items)
        {
            foreach (IEntity holder in Utilities.GetImmediateIEntities<IEntity>(parent))
            {
                if (holder is IObject || holder.GetComponent<IObject>())
                {
                    continue;
                }

                foreach (IObject standing in Utilities.GetImmediateIEntities<IObject>(holder.Node))
                {
                    if (standing.id != ID.CHARACTER && !string.IsNullOrEmpty(standing.prefabGuid) && standing.ToJSON(null) is { } record)
                    {
                        items.Add(record);
                    }
                }
            }
        }

        private string SceneFileName => (sceneId ?? string.Empty) + ".json";
    }
}
