using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// The record of a drink machine's holder: "name", "pos", "rot" of the holder, and what stands in it
    /// now: a glass under "IOGlass", anything else (an ice cream) under "held".
    /// </summary>
    internal static class MugHolderRecord
    {
        public const string GlassKey = "IOGlass";
        public const string HeldKey = "held";

        private static readonly HeldOptions Glass = new() { One = true, Key = GlassKey };

        private static readonly HeldOptions Other = new() { One = true, Key = HeldKey };

        public static JsonObject Write(IEMugHolder holder)
        {
            var record = new JsonObject
            {
                [RecordKeys.Name] = holder.Name,
                [RecordKeys.Position] = JsonHelper.ToJson(holder.Node.Position),
                [RecordKeys.Rotation] = JsonHelper.ToJson(holder.Node.Rotation),
            };
            IObject? held = Held(holder);
            HeldRecords.Put(record, held, held is IOGlass ? Glass : Other);
            return record;
        }

        /// <summary>
        /// Puts back what the record says stands in the holder, in place of what the holder's template
        /// brought, at its saved place; a record whose object cannot be made restores nothing.
        /// </summary>
        public static void Read(IEMugHolder holder, JsonNode? node)
        {
            if (node is not JsonObject record)
            {
                return;
            }

            HeldOptions kept = record[GlassKey] is not null ? Glass : Other;
            InteractiveSystem? system = holder.iSystem != null ? holder.iSystem : holder.GetComponentInParent<InteractiveSystem>(includeInactive: true);
            if (!HeldRecords.Holds(record, kept) || system == null)
            {
                return;
            }

            for (IObject? brought = Held(holder); brought != null; brought = Held(holder))
            {
                brought.SetParent(null, null);
                holder.World.Destroy(brought.Node);
            }

            foreach ((IObject? made, JsonNode? saved) in HeldRecords.Rebuild(holder, record, kept))
            {
                if (made == null)
                {
                    continue;
                }

                if (made.parent != holder)
                {
                    IOPlateSimple.StopMove(made);
                    made.SetParent(holder, null);
                }

                made.FromJSON(saved);
            }
        }

        /// <summary>The first object standing directly in the holder.</summary>
        public static IObject? Held(IEMugHolder holder)
        {
            foreach (SceneNode child in holder.Node.Children)
            {
                IObject? held = child.GetComponent<IObject>();
                if (held != null)
                {
                    return held;
                }
            }

            return null;
        }
    }
}
