using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// A thing authored into a scene (no template to make it again from) held by a holder that writes
    /// what it holds by its template alone, a hand: the holder's record names the place the thing was
    /// authored at and its scene, and the restore takes the thing from there, in that scene only.
    /// </summary>
    internal static class HeldAuthored
    {
        /// <summary>Names, in the holder's record, where the authored thing was authored and in which scene; nothing for a thing with a template.</summary>
        public static void Write(JsonObject into, IObject held)
        {
            if (!string.IsNullOrEmpty(held.prefabGuid) || held.authoredPlace is null)
            {
                return;
            }

            InteractiveSystem? system = SystemOf(held);
            into[RecordKeys.Authored] = held.authoredPlace.DeepClone();
            into[RecordKeys.Scene] = system != null ? system.sceneId : null;
        }

        /// <summary>
        /// The authored thing the holder's record names, taken from where it was authored; none when the
        /// record names none, names another scene (the thing is at home there), or nothing stands there (logged).
        /// </summary>
        public static IObject? Take(IEntity holder, JsonNode? node)
        {
            if ((node as JsonObject)?[RecordKeys.Authored] is not JsonArray place)
            {
                return null;
            }

            InteractiveSystem? system = SystemOf(holder);
            if (system == null || !string.Equals(JsonHelper.ReadString(node[RecordKeys.Scene]), system.sceneId, StringComparison.Ordinal))
            {
                return null;
            }

            SceneNode? at = ScenePaths.Find(system.Node, place);
            IObject? found = at != null ? at.GetComponent<IObject>() : null;
            if (found == null || !string.IsNullOrEmpty(found.prefabGuid) || found.id == ID.CHARACTER)
            {
                Log.Warning("Holder '" + holder.Name + "': the authored thing it held is not where it was authored (" + JsonHelper.ToCompactString(place) + "); it holds nothing.");
                return null;
            }

            found.StopMove();
            return found;
        }

        private static InteractiveSystem? SystemOf(IEntity entity) =>
            entity.iSystem != null ? entity.iSystem : entity.GetComponentInParent<InteractiveSystem>(includeInactive: true);
    }
}
