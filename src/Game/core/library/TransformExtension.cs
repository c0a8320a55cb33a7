using System.Numerics;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;

namespace Library.Extensions
{
    /// <summary>Scene-tree searches and the local transform record.</summary>
    public static class TransformExtension
    {
        /// <summary>A direct child of that name first; otherwise depth-first below each child in order.</summary>
        public static SceneNode? FindDeepChild(this SceneNode parent, string name)
        {
            ArgumentNullException.ThrowIfNull(parent);
            SceneNode? direct = parent.FindChild(name);
            if (direct != null)
            {
                return direct;
            }

            foreach (SceneNode child in parent.Children)
            {
                SceneNode? found = child.FindDeepChild(name);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }

        public static SceneNode[] FindAllDeepChildren(this SceneNode parent, string name)
        {
            ArgumentNullException.ThrowIfNull(parent);
            var found = new List<SceneNode>();
            SceneNode? direct = parent.FindChild(name);
            if (direct != null)
            {
                found.Add(direct);
            }

            foreach (SceneNode child in parent.Children)
            {
                found.AddRange(child.FindAllDeepChildren(name));
            }

            return [.. found];
        }

        public static SceneNode? FindChildIncludingInactive(this SceneNode parent, string name)
        {
            ArgumentNullException.ThrowIfNull(parent);

            // By index: a foreach over the read-only list would box its enumerator, twice for every object made.
            IReadOnlyList<SceneNode> children = parent.Children;
            for (int i = 0; i < children.Count; i++)
            {
                SceneNode child = children[i];
                if (child != null && string.Equals(child.Name, name, StringComparison.Ordinal))
                {
                    return child;
                }
            }

            return null;
        }

        /// <summary>Follows the names one level at a time; an empty list gives the parent itself.</summary>
        public static SceneNode? FindByHierarchy(this SceneNode parent, params string[] names)
        {
            ArgumentNullException.ThrowIfNull(names);
            SceneNode? current = parent;
            foreach (string name in names)
            {
                current = current.FindChildIncludingInactive(name);
                if (current == null)
                {
                    return null;
                }
            }

            return current;
        }

        /// <summary>
        /// The component of the wanted kind on the direct child <paramref name="childName"/>, making
        /// the child (at local zero) and the component (of <paramref name="defType"/>) when missing.
        /// True when something was made.
        /// </summary>
        public static bool FetchComponentInChild<T>(this SceneNode parent, string childName, out T component, Type? defType = null)
            where T : Component
        {
            ArgumentNullException.ThrowIfNull(parent);
            SceneNode? child = parent.FindChildIncludingInactive(childName);
            if (child == null)
            {
                child = parent.World.CreateNode(childName, parent);
                child.LocalPosition = Vector3.Zero;
            }

            T? existing = child.GetComponent<T>();
            if (existing != null)
            {
                component = existing;
                return false;
            }

            component = (T)child.AddComponent(defType ?? typeof(T));
            return true;
        }

        /// <summary>The wanted component on the node itself, else on the nearest ancestor that has one.</summary>
        public static T? GetComponentInParentRecursivly<T>(this SceneNode node)
            where T : class
        {
            ArgumentNullException.ThrowIfNull(node);
            return node.GetComponentInParent<T>(includeInactive: true);
        }

        public static JsonObject ToJSON(this SceneNode node, JsonObject? json)
        {
            ArgumentNullException.ThrowIfNull(node);
            JsonObject record = json ?? [];
            record["localPosition"] = JsonHelper.ToJson(node.LocalPosition);
            record["localScale"] = JsonHelper.ToJson(node.LocalScale);
            record["localRotation"] = JsonHelper.ToJson(node.LocalRotation);
            return record;
        }

        public static void FromJSON(this SceneNode node, JsonNode? json)
        {
            ArgumentNullException.ThrowIfNull(node);
            if (json is not JsonObject record)
            {
                return;
            }

            node.LocalPosition = JsonHelper.ReadVector3(record["localPosition"]);
            node.LocalScale = JsonHelper.ReadVector3(record["localScale"]);
            if (!Quat.TryUnit(JsonHelper.ReadQuaternion(record["localRotation"]), out Quaternion turn))
            {
                Log.Warning("The local rotation of '" + node.Name + "' is zero or not finite; it reads as none.");
            }

            node.LocalRotation = turn;
        }
    }
}
