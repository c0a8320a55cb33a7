using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems.Palette
{
    /// <summary>
    /// Brings one character into a play scene where the scene has no character palette: the play
    /// handler places it after the scene's objects are restored, from its records of the last visit
    /// (or standing at this spot), and keeps those records when the scene is left, the way the
    /// character database does for the palette's characters.
    /// </summary>
    public class CharacterSpot : Component
    {
        private static readonly WorldStatic<Dictionary<string, (JsonNode Record, JsonNode State)>> Saved =
            new(() => new Dictionary<string, (JsonNode Record, JsonNode State)>(StringComparer.Ordinal));

        public string characterGuid = string.Empty;

        [NonSerialized]
        public CharacterBehaviour? placed;

        /// <summary>Makes the character from its template, applies its records and puts it in the scene.</summary>
        public void Place(InteractiveSystem system)
        {
            ArgumentNullException.ThrowIfNull(system);
            AssetLoader? loader = AssetLoader.instance;
            CharacterBehaviour? template = loader != null ? loader.LoadAssetByGUID<CharacterBehaviour>(characterGuid) : null;
            if (template == null)
            {
                Log.Warning(characterGuid + " Not found (the character of " + Name + ")");
                return;
            }

            bool known = Saved.Value.TryGetValue(Key(system), out (JsonNode Record, JsonNode State) records);
            CharacterBehaviour character = World.Instantiate(template, system.Node, Node.Position, Quaternion.Identity);
            character.Node.Name = template.Node.Name;
            if (known)
            {
                character.FromJSON(records.Record);
            }

            character.SetISystem(system);
            character.PlaceInsideScene(known ? records.State : new JsonObject { ["pos"] = JsonHelper.ToJson(Node.Position) });
            placed = character;
        }

        /// <summary>Keeps the placed character's records for the next visit.</summary>
        public void Save(InteractiveSystem system)
        {
            ArgumentNullException.ThrowIfNull(system);
            if (placed == null)
            {
                return;
            }

            JsonNode? record = placed.ToJSON(null);
            if (record is not null)
            {
                Saved.Value[Key(system)] = (record, placed.GetSceneStateData(null));
            }
        }

        private string Key(InteractiveSystem system) => (system.sceneId ?? string.Empty) + "/" + Name;
    }
}
