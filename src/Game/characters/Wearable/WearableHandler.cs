using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>
    /// One wear slot of a character. Before the slot is initialised <see cref="current"/> is the item
    /// to put on (a template, or what the character was authored with); afterwards it is the worn copy.
    /// </summary>
    [Serializable]
    public class WearableHandler
    {
        public const string None = "none";

        public IOSimple? current;

        /// <summary>{"guid": the worn item's template GUID, or "none"}.</summary>
        public virtual JsonNode? ToJSON() => new JsonObject { ["guid"] = current != null ? current.prefabGuid : None };

        /// <summary>
        /// Chooses the item the record names, put on when the slot is next initialised: "none" empties
        /// the slot; a GUID the asset loader does not know empties it too, with a log line.
        /// </summary>
        public virtual void FromJSON<T>(JsonNode? node, CharacterBehaviour character)
            where T : IOSimple
        {
            string? guid = JsonHelper.ReadString((node as JsonObject)?["guid"]);
            if (guid is null || (current != null && current.prefabGuid == guid))
            {
                return;
            }

            if (guid == None)
            {
                current = null;
                return;
            }

            T? item = LoadItem<T>(guid);
            if (item == null)
            {
                Log.Warning(guid + " Not found (worn by " + (character != null ? character.Name : "a character") + ")");
            }

            current = item;
        }

        protected static T? LoadItem<T>(string guid)
            where T : class
        {
            AssetLoader? loader = AssetLoader.instance;
            T? item = loader != null ? loader.LoadAssetByGUID<T>(guid) : null;
            return item is EngineObject asset && asset == null ? null : item;
        }

        /// <summary>A worn copy of the slot's item, made under the character's system at <paramref name="at"/> and registered there.</summary>
        protected static T? WearableCopy<T>(T? item, CharacterBehaviour character, System.Numerics.Vector3 at)
            where T : IOSimple
        {
            if (item == null)
            {
                return null;
            }

            SceneNode? systemNode = character.iSystem != null ? character.iSystem.Node : null;
            T copy = character.World.Instantiate(item, systemNode, at, null);
            copy.Node.Name = item.Node.Name;
            copy.SetISystem(character.iSystem.OrNone());
            return copy;
        }

        /// <summary>The worn item is pushed off the character (it falls below its feet) and left in the scene.</summary>
        protected static void TakeOff(IOSimple worn, CharacterBehaviour? character)
        {
            // Detached first: a fall planned while the item still hangs on its anchor would be planned
            // in the anchor's space and then run in the scene's, far from the character.
            worn.SetParent(null, null);
            if (character != null)
            {
                character.OnObstructInteractee(worn);
            }
        }

        /// <summary>
        /// The creator's way of putting an item on: the worn item, unless it is already the one asked
        /// for, is taken off and hidden without falling; a copy of the template with <paramref name="guid"/>
        /// sits at once on the anchor in its drawing order. No item is pushed off and no fade starts.
        /// A GUID with no template (or "none") leaves the slot empty.
        /// </summary>
        protected void PutOnFromCreator<T>(string guid, CharacterBehaviour? character, PlayIsles.Engine.Rendering.SpriteRenderer? anchor)
            where T : WornItem
        {
            if (character == null)
            {
                Log.Warning("A wear slot not yet on a character cannot put on " + guid);
                return;
            }

            IOSimple? worn = current;
            if (worn != null)
            {
                if (worn.prefabGuid == guid)
                {
                    return;
                }

                // Emptied first, so that the character hearing of the removal does not treat it as taken off by hand.
                current = null;
                worn.SetParent(null, null);
                worn.Node.SetActive(false);
            }

            T? template = string.IsNullOrEmpty(guid) ? null : LoadItem<T>(guid);
            if (template == null)
            {
                return;
            }

            T? copy = WearableCopy(template, character, anchor != null ? anchor.Node.Position : character.Node.Position);
            if (copy == null)
            {
                return;
            }

            copy.Node.SetActive(true);
            copy.SetParent(character, anchor != null ? anchor.Node : null);
            copy.SetSortingOrder(anchor != null ? anchor.SortingOrder : 0);
            copy.LocalPosition = System.Numerics.Vector3.Zero;
            current = copy;
        }
    }
}
