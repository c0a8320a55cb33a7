using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Entities
{
    /// <summary>
    /// The record of a holder that keeps one object by its template: {"child": template GUID}. The object
    /// is made again from its template when the record is read; objects the palette owns are never named.
    /// </summary>
    internal static class ChildRecord
    {
        /// <summary>Adds "child" for <paramref name="held"/> to the record; nothing when none is held or the palette owns it.</summary>
        public static JsonNode? Write(JsonNode? node, IObject? held)
        {
            if (!SceneFile.IsWritten(held, withCharacters: true))
            {
                return node;
            }

            JsonObject record = node as JsonObject ?? [];
            record["child"] = held.prefabGuid;
            return record;
        }

        /// <summary>
        /// A new copy of the template the record names, at the holder's place and in its system; none when
        /// the record names nothing, or a template that cannot be found (logged with <paramref name="role"/>).
        /// </summary>
        public static IObject? Instantiate(IEntity holder, JsonNode? node, string role)
        {
            string? guid = JsonHelper.ReadString((node as JsonObject)?["child"]);
            AssetLoader? loader = AssetLoader.instance;
            IObject? template = string.IsNullOrEmpty(guid) || loader == null ? null : loader.LoadAssetByGUID<IObject>(guid);
            if (template == null)
            {
                if (!string.IsNullOrEmpty(guid))
                {
                    Log.Warning(guid + " Not found (" + role + " " + holder.Name + ")");
                }

                return null;
            }

            IObject copy = holder.World.Instantiate(template, null, holder.Node.Position, holder.Node.Rotation);
            copy.Node.Name = template.Node.Name;
            copy.SetISystem(holder.iSystem.OrNone());
            return copy;
        }

        /// <summary>
        /// Makes the object the record names again and hands it to <paramref name="holder"/> at once, with
        /// <paramref name="restoring"/> set meanwhile so the holder places it without its drop effects; an
        /// unknown GUID leaves the holder empty.
        /// </summary>
        public static void Restore(IEntity holder, JsonNode? node, string role, ref bool restoring)
        {
            IObject? copy = Instantiate(holder, node, role);
            if (copy == null)
            {
                return;
            }

            restoring = true;
            try
            {
                holder.OnHandleInteractee(copy);
            }
            finally
            {
                restoring = false;
            }
        }
    }
}
