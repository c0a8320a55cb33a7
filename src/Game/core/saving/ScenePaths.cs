using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// The paths a scene file names nodes by: the names of the nodes from the system's child down to
    /// the node, each as "Name[k]" when k earlier siblings bear the same name, so that two of one name
    /// are told apart.
    /// </summary>
    internal static class ScenePaths
    {
        /// <summary>The path from <paramref name="systemNode"/> down to <paramref name="node"/> ([] for the system itself); none when the node is not below it.</summary>
        public static JsonArray? Of(SceneNode? node, SceneNode systemNode)
        {
            var names = new List<string>();
            for (SceneNode? at = node; at != systemNode; at = at.Parent)
            {
                if (at == null)
                {
                    return null;
                }

                names.Add(Segment(at));
            }

            var path = new JsonArray();
            for (int i = names.Count - 1; i >= 0; i--)
            {
                path.Add(names[i]);
            }

            return path;
        }

        /// <summary>The node a path names below <paramref name="systemNode"/> (the system itself for []); none when it is no array or names no node.</summary>
        public static SceneNode? Find(SceneNode systemNode, JsonElement path)
        {
            if (path.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            SceneNode? at = systemNode;
            foreach (JsonElement segment in path.EnumerateArray())
            {
                at = Step(at, JsonHelper.ReadString(segment));
                if (at == null)
                {
                    return null;
                }
            }

            return at;
        }

        /// <summary>The node a path of a record's node names, as <see cref="Find(SceneNode, JsonElement)"/>.</summary>
        public static SceneNode? Find(SceneNode systemNode, JsonArray path)
        {
            SceneNode? at = systemNode;
            foreach (JsonNode? segment in path)
            {
                at = Step(at, JsonHelper.ReadString(segment));
                if (at == null)
                {
                    return null;
                }
            }

            return at;
        }

        /// <summary>A path as one text, its segments apart (none when it is no array of texts): two paths are the same when their keys are.</summary>
        public static string? Key(JsonElement path) =>
            path.ValueKind == JsonValueKind.Array ? Key(path.EnumerateArray().Select(static segment => JsonHelper.ReadString(segment))) : null;

        /// <inheritdoc cref="Key(JsonElement)"/>
        public static string? Key(JsonNode? path) =>
            path is JsonArray segments ? Key(segments.Select(static segment => JsonHelper.ReadString(segment))) : null;

        private static string? Key(IEnumerable<string?> segments)
        {
            var key = new System.Text.StringBuilder();
            foreach (string? name in segments)
            {
                if (name is null)
                {
                    return null;
                }

                key.Append(name).Append(KeySeparator);
            }

            return key.ToString();
        }

        /// <summary>Parts a path's key: no node name holds it.</summary>
        private const char KeySeparator = '\u0000';

        private static SceneNode? Step(SceneNode? at, string? segment) => segment is null || at == null ? null : ChildAt(at, segment);

        /// <summary>A node's name, as "Name[k]" when k earlier siblings bear the same name.</summary>
        private static string Segment(SceneNode node)
        {
            int earlier = 0;
            if (node.Parent is { } parent)
            {
                foreach (SceneNode sibling in parent.Children)
                {
                    if (sibling == node)
                    {
                        break;
                    }

                    if (string.Equals(sibling.Name, node.Name, StringComparison.Ordinal))
                    {
                        earlier++;
                    }
                }
            }

            return earlier == 0 ? node.Name : node.Name + "[" + earlier.ToString(CultureInfo.InvariantCulture) + "]";
        }

        /// <summary>The child a path segment names: "Name" the first of that name, "Name[k]" the one after k others.</summary>
        private static SceneNode? ChildAt(SceneNode parent, string segment)
        {
            string name = segment;
            int skip = 0;
            int open = segment.LastIndexOf('[');
            if (open > 0 && segment.EndsWith(']') && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int k))
            {
                name = segment[..open];
                skip = k;
            }

            foreach (SceneNode child in parent.Children)
            {
                if (string.Equals(child.Name, name, StringComparison.Ordinal) && skip-- == 0)
                {
                    return child;
                }
            }

            return name.Length == segment.Length ? null : parent.FindChild(segment);
        }
    }
}
