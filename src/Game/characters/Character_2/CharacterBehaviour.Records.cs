using System.Text.Json.Nodes;
using Core.Entities.Character_2.Wearable;
using Core.Systems.Palette;
using PlayIsles.Engine.Json;

namespace Core.Entities.Character_2
{
    /// <summary>The character's three records: its looks and what it holds, its place in a scene, and a user-made character's file.</summary>
    public partial class CharacterBehaviour
    {
        public const string CustomizedPrefix = "CharacterBehaviour/";

        /// <summary>
        /// The character record: "name" (category/name), "path", "guid", "pos", "rot", "parts" (the
        /// parts whose records are not empty, by part name; always present) and, with wear slots, "wearables".
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = node as JsonObject ?? [];
            record["name"] = Category + "/" + Name;
            record["path"] = path;
            record["guid"] = prefabGuid;
            record["pos"] = JsonHelper.ToJson(Node.Position);
            record["rot"] = JsonHelper.ToJson(Node.Rotation);
            var partRecords = new JsonObject();
            foreach (CharacterPart part in parts)
            {
                if (part != null && part.ToJSON(null) is JsonObject { Count: > 0 } written)
                {
                    partRecords[part.Name] = written;
                }
            }

            record["parts"] = partRecords;
            if (wearablesData is not null)
            {
                record["wearables"] = wearablesData.ToJSON(this);
            }

            return record;
        }

        /// <summary>Chooses the wear at once; keeps the parts' records for the parts to take at the next <see cref="Init"/>.</summary>
        public override void FromJSON(JsonNode? node)
        {
            if (node is not JsonObject record)
            {
                return;
            }

            if (record["parts"] is JsonObject { Count: > 0 } saved)
            {
                partsData = (JsonObject)saved.DeepClone();
            }

            if (wearablesData is not null && record["wearables"] is JsonObject { Count: > 0 } wearables)
            {
                wearablesData.FromJSON(wearables, this);
            }
        }

        /// <summary>The palette object's {"pos"} with "CharacterState", the current state's record.</summary>
        public override JsonNode GetSceneStateData(ISystemTab? systemTab)
        {
            JsonNode data = base.GetSceneStateData(systemTab);
            CharacterState? state = CurrentState;
            if (state != null && data is JsonObject record)
            {
                record["CharacterState"] = state.ToJSON();
            }

            return data;
        }

        /// <summary>Placed, then seated or laid down again on the seat or bed the state record names when it lies under the character.</summary>
        public override void PlaceInsideScene(JsonNode? node)
        {
            base.PlaceInsideScene(node);
            CharacterState? state = CurrentState;
            if (state != null)
            {
                state.FromJSON((node as JsonObject)?["CharacterState"]);
            }
        }

        /// <summary>
        /// The user-made character's file body {"wearables", "skin"} under "CharacterBehaviour/" and a
        /// GUID of its own (made on the first call and kept); the worn body wear is saved first, as its own file.
        /// </summary>
        public virtual (string prefabGuid, string customizedGuid, JsonObject data) GetCustomizableData()
        {
            if (string.IsNullOrEmpty(customizedGuid))
            {
                customizedGuid = CustomizedPrefix + World.Random.NewGuid().ToString();
            }

            CustomAssetManager? store = CustomAssetManager.instance;
            if (store != null && wearablesData is not null && wearablesData.bodyWearHandler.current is BodyWear clothes && clothes != null)
            {
                store.SaveCustomizable(clothes);
            }

            customizedData = new JsonObject
            {
                ["wearables"] = wearablesData is null ? new JsonObject() : wearablesData.ToJSON(this),
                ["skin"] = skinData.ToJSON(),
            };
            return (prefabGuid, customizedGuid, customizedData);
        }

        /// <summary>A user-made character's file applied to a fresh copy: its GUID, its wear (put on at registration) and its skin.</summary>
        public virtual void SetCustomizableData(string guid, JsonNode node)
        {
            customizedGuid = guid ?? string.Empty;
            JsonObject? data = node as JsonObject;
            if (wearablesData is not null && data?["wearables"] is JsonObject wearables)
            {
                wearablesData.FromJSON(wearables, this);
            }

            skinData.FromJSON(data?["skin"]);
            TouchCollider.Node.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
