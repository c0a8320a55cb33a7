using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>What every holder does with the objects it holds: stack them, write their records, rebuild them.</summary>
    public static class HeldChildren
    {
        /// <summary>How far each earlier held object goes back for every later one.</summary>
        public const float StackingStep = 0.0001f;

        /// <summary>The newest child keeps its depth; each earlier one goes back by one step per later child.</summary>
        public static void PushEarlierChildrenBack(SceneNode holder)
        {
            ArgumentNullException.ThrowIfNull(holder);
            IReadOnlyList<SceneNode> children = holder.Children;
            int last = children.Count - 1;
            for (int k = 1; k <= last; k++)
            {
                SceneNode child = children[last - k];
                Vector3 position = child.Position;
                child.Position = new Vector3(position.X, position.Y, position.Z + (k * StackingStep));
            }
        }

        /// <summary>
        /// A holder's record: <paramref name="record"/> (a new object when it is none) with the holder's "name"
        /// and, under "children", the <see cref="Records"/> of what it holds now.
        /// </summary>
        public static JsonObject NamedRecord(IEntity holder, JsonNode? record, Func<IObject, bool>? include = null)
        {
            ArgumentNullException.ThrowIfNull(holder);
            JsonObject named = record as JsonObject ?? [];
            named["name"] = holder.Name;
            named["children"] = Records(holder, holder.Node, include);
            return named;
        }

        /// <summary>
        /// The records of the active objects whose nodes are direct children of <paramref name="holder"/>
        /// and that <paramref name="include"/> keeps; what the character palette placed is left to it.
        /// </summary>
        public static JsonArray Records(IEntity holder, SceneNode holderNode, Func<IObject, bool>? include = null)
        {
            ArgumentNullException.ThrowIfNull(holder);
            ArgumentNullException.ThrowIfNull(holderNode);
            var records = new JsonArray();
            foreach (IObject child in holder.GetComponentsInChildren<IObject>(includeInactive: false))
            {
                if (ReferenceEquals(child, holder) || child.Node.Parent != holderNode || (include is not null && !include(child))
                    || !SceneFile.IsWritten(child, withCharacters: true))
                {
                    continue;
                }

                JsonNode? record = child.ToJSON(null);
                if (record is not null)
                {
                    records.Add(record);
                }
            }

            return records;
        }

        /// <summary>
        /// Rebuilds the saved "children" of a holder's record through the scene's system, yielding each
        /// object made with its record (records whose template is unknown yield none).
        /// </summary>
        public static IEnumerable<(IObject? Made, JsonNode? Record)> Rebuild(IEntity holder, JsonNode? node)
        {
            ArgumentNullException.ThrowIfNull(holder);
            if ((node as JsonObject)?["children"] is not JsonArray children)
            {
                yield break;
            }

            InteractiveSystem? system = holder.iSystem != null ? holder.iSystem : holder.GetComponentInParent<InteractiveSystem>(includeInactive: true);
            if (system == null)
            {
                yield break;
            }

            foreach (JsonNode? element in children.ToArray())
            {
                yield return (system.RestoreIObject(element), element);
            }
        }
    }
}
