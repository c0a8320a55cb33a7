using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;

namespace Core.Systems
{
    /// <summary>
    /// What a scene file holds when the scene is left: a record for each object written directly
    /// under the system (grouping nodes give their objects instead), the receiver each stands on, or
    /// for an authored object the path it is found again by. Holders write what they hold themselves,
    /// through <see cref="HeldRecords"/>, by the same <see cref="IsWritten"/>.
    /// </summary>
    internal static class SceneFileWriter
    {
        /// <summary>
        /// Whether an object's record is written into the scene file, by the scene or by the holder it is
        /// on: what the character palette placed is the palette's to write, and characters keep files of
        /// their own, except where a holder that carries them whole (a hand, a surface of the creator's
        /// export) asks <paramref name="withCharacters"/>. Nothing is written that is gone: an object used
        /// up or destroyed in the frame the scene is left (the leave's own let-go drops a held food into a
        /// pot, say) is still active until the frame ends, and would otherwise come back.
        /// </summary>
        public static bool IsWritten([NotNullWhen(true)] IObject? iObject, bool withCharacters = false) =>
            iObject != null && !IsGone(iObject) && (withCharacters || iObject.id != ID.CHARACTER) && !GameSystemHandler.IsPaletteOwned(iObject);

        /// <summary>Destroyed, or marked to be destroyed at the end of this frame (itself or a node above it).</summary>
        private static bool IsGone(IObject iObject) => iObject.IsDestroyPending || iObject.Node.IsDestroyPending;

        /// <summary>{"items": [...]} with the records of the objects directly under the system.</summary>
        public static JsonObject Export(SceneNode systemNode)
        {
            var items = new JsonArray();
            WriteChildren(systemNode, items, systemNode);
            return new JsonObject { [RecordKeys.Items] = items };
        }

        /// <summary>
        /// Appends the records of the parent's direct child objects that are written: grouping nodes
        /// contribute their own children instead.
        /// </summary>
        private static void WriteChildren(SceneNode parent, JsonArray items, SceneNode systemNode)
        {
            foreach (IObject child in Utilities.GetImmediateIEntities<IObject>(parent))
            {
                if (child.id == ID.CHILDREN_SERIALIZER)
                {
                    WriteChildren(child.Node, items, systemNode);
                    continue;
                }

                if (IsWritten(child))
                {
                    AddRecord(child, items, systemNode);
                }
            }

            WriteStandingOnBareEntities(parent, items, systemNode);
        }

        /// <summary>
        /// The object's record, with the receiver it stands on; an authored one's names itself too, by the
        /// place it was authored at (it is found there on the next visit), and its receiver only when that
        /// is a bare one (an authored thing standing in the scene or a group is back at its authored place).
        /// </summary>
        private static void AddRecord(IObject child, JsonArray items, SceneNode systemNode, bool onBareReceiver = false)
        {
            if (child.ToJSON(null) is not { } record)
            {
                return;
            }

            if (record is JsonObject fields)
            {
                // A record without a template GUID goes back to the authored object its path names,
                // whatever that object holds (or writes) when the scene loads again.
                bool authored = string.IsNullOrEmpty(child.prefabGuid);

                // A thing away until it comes back is written where it comes back to, held by nothing
                // there yet: without a receiver it settles on the load as it would on its return, rather
                // than stand unheld on the line of the shelf it started on.
                bool away = child is IOSimple { IsParked: true };
                if (authored && !fields.ContainsKey(RecordKeys.Authored) && ScenePaths.Of(child.Node, systemNode) is { } own)
                {
                    fields[RecordKeys.Authored] = own;
                }

                if (!away && (!authored || onBareReceiver) && ScenePaths.Of(child.Node.Parent, systemNode) is { } receiver)
                {
                    fields[RecordKeys.Receiver] = receiver;
                }
            }

            items.Add(record);
        }

        /// <summary>
        /// Objects the player left on a receiver that no object carries (a table top or a shelf
        /// standing on its own in the scene) have no record to go into, and would be lost: they are
        /// written as records of their own, and when restored they go back onto that receiver, an
        /// authored one too (a shower left on the washstand is not back on its handle).
        /// </summary>
        private static void WriteStandingOnBareEntities(SceneNode parent, JsonArray items, SceneNode systemNode)
        {
            foreach (IEntity holder in Utilities.GetImmediateIEntities<IEntity>(parent))
            {
                if (holder is IObject || holder.GetComponent<IObject>() != null)
                {
                    continue;
                }

                foreach (IObject standing in Utilities.GetImmediateIEntities<IObject>(holder.Node))
                {
                    if (IsWritten(standing))
                    {
                        AddRecord(standing, items, systemNode, onBareReceiver: true);
                    }
                }

                // A surface can be part of a bare fixture (a bed's mattress): what stands on it is written too.
                WriteStandingOnBareEntities(holder.Node, items, systemNode);
            }
        }
    }
}
