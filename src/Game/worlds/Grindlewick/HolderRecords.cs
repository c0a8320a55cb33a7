using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// The saved contents of the world's authored holders (a gramophone, a tray, a machine): written
    /// from what lies under the holder now, and brought back in place of what the holder holds when
    /// the scene loads.
    /// </summary>
    public static class HolderRecords
    {
        public const string ChildrenKey = "children";

        /// <summary>The holder's record (started when its base writes none) with "name" and "children": the objects directly under <paramref name="under"/>.</summary>
        public static JsonObject Write(IEntity holder, JsonNode? baseRecord, SceneNode under, bool includeHidden = false)
        {
            ArgumentNullException.ThrowIfNull(holder);
            ArgumentNullException.ThrowIfNull(under);
            JsonObject record = baseRecord as JsonObject ?? [];
            record["name"] = holder.Name;
            record[ChildrenKey] = Children(under, includeHidden);
            return record;
        }

        /// <summary>The records of the objects directly under <paramref name="under"/> (hidden ones too when asked), leaving out what the character palette placed.</summary>
        public static JsonArray Children(SceneNode under, bool includeHidden)
        {
            ArgumentNullException.ThrowIfNull(under);
            var children = new JsonArray();
            foreach (SceneNode child in under.Children)
            {
                IObject? held = child.GetComponent<IObject>();
                if (held == null || held.IsDestroyed || (!includeHidden && !child.ActiveSelf) || !SceneFile.IsWritten(held, withCharacters: true))
                {
                    continue;
                }

                if (held.ToJSON(null) is JsonNode written)
                {
                    children.Add(written);
                }
            }

            return children;
        }

        /// <summary>
        /// When the record carries "children": what lies under <paramref name="under"/> now is removed,
        /// each saved object is made again at its saved place and handed to <paramref name="place"/>,
        /// then reads its own record. A record that cannot be made is logged (its GUID and "Not Found") and skipped.
        /// </summary>
        public static void Restore(IEntity holder, JsonNode? node, SceneNode under, Action<IObject> place)
        {
            ArgumentNullException.ThrowIfNull(holder);
            ArgumentNullException.ThrowIfNull(under);
            ArgumentNullException.ThrowIfNull(place);
            if ((node as JsonObject)?[ChildrenKey] is not JsonArray)
            {
                return;
            }

            foreach (SceneNode child in under.Children.ToArray())
            {
                IObject? held = child.GetComponent<IObject>();
                if (SceneFile.IsWritten(held, withCharacters: true))
                {
                    held.SetParent(null, null);
                    held.World.Destroy(held.Node);
                }
            }

            foreach ((IObject? made, JsonNode? element) in HeldChildren.Rebuild(holder, node))
            {
                if (made == null)
                {
                    Log.Warning(JsonHelper.ReadString((element as JsonObject)?["guid"]) + " Not Found");
                    continue;
                }

                place(made);
                made.FromJSON(element);
            }
        }
    }
}
