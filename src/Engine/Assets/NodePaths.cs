using System.Globalization;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// Paths of nodes inside a document: names joined by '/', from the document's root ("" is the
/// root) or, in a scene document, starting with a root's name. A node that is not the first of its
/// name among its siblings is written "Name[k]", k counting the earlier siblings of that name. A
/// name holding '/' or '\' has them written "\/" and "\\", so that it reads back as one step; a
/// path whose escaped reading finds nothing is read as before, split at every '/'.
/// </summary>
internal static class NodePaths
{
    public static Dictionary<SceneNode, string> ForTree(SceneNode root)
    {
        var paths = new Dictionary<SceneNode, string>(ReferenceEqualityComparer.Instance) { [root] = string.Empty };
        AddChildren(root, string.Empty, paths);
        return paths;
    }

    public static Dictionary<SceneNode, string> ForRoots(IReadOnlyList<SceneNode> roots)
    {
        var paths = new Dictionary<SceneNode, string>(ReferenceEqualityComparer.Instance);
        AddLevel(roots, string.Empty, paths);
        return paths;
    }

    /// <summary>The node at a path under a document root; none when a step is missing.</summary>
    public static SceneNode? Resolve(SceneNode root, string path) =>
        path.Length == 0 ? root : Find(root.ChildList, path);

    public static SceneNode? ResolveAmongRoots(IReadOnlyList<SceneNode> roots, string path) =>
        path.Length == 0 ? null : Find(roots, path);

    /// <summary>A node name as one step of a path: '/' and '\' escaped with '\'.</summary>
    public static string Escape(string name) =>
        name.AsSpan().IndexOfAny('/', '\\') < 0 ? name : name.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("/", "\\/", StringComparison.Ordinal);

    private static SceneNode? Find(IReadOnlyList<SceneNode> level, string path)
    {
        if (!path.Contains('\\', StringComparison.Ordinal))
        {
            return Walk(level, path.Split('/'), 0);
        }

        return Walk(level, EscapedSteps(path), 0) ?? Walk(level, path.Split('/'), 0);
    }

    /// <summary>The steps of a path split at each '/' that no '\' escapes, with "\/" and "\\" read as '/' and '\'.</summary>
    private static string[] EscapedSteps(string path)
    {
        var steps = new List<string>();
        var step = new System.Text.StringBuilder();
        for (int i = 0; i < path.Length; i++)
        {
            char c = path[i];
            if (c == '\\' && i + 1 < path.Length && path[i + 1] is '/' or '\\')
            {
                step.Append(path[++i]);
            }
            else if (c == '/')
            {
                steps.Add(step.ToString());
                step.Clear();
            }
            else
            {
                step.Append(c);
            }
        }

        steps.Add(step.ToString());
        return [.. steps];
    }

    private static SceneNode? Walk(IReadOnlyList<SceneNode> level, string[] steps, int at)
    {
        SceneNode? found = Step(level, steps[at]);
        if (found == null || at == steps.Length - 1)
        {
            return found;
        }

        return Walk(found.ChildList, steps, at + 1);
    }

    private static SceneNode? Step(IReadOnlyList<SceneNode> level, string step)
    {
        SceneNode? exact = Nth(level, step, 0);
        if (exact != null)
        {
            return exact;
        }

        int open = step.LastIndexOf('[');
        if (open > 0 && step[^1] == ']'
            && int.TryParse(step.AsSpan(open + 1, step.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
        {
            return Nth(level, step[..open], index);
        }

        return null;
    }

    private static SceneNode? Nth(IReadOnlyList<SceneNode> level, string name, int index)
    {
        foreach (SceneNode node in level)
        {
            if (!node.IsDestroyed && string.Equals(node.Name, name, StringComparison.Ordinal) && index-- == 0)
            {
                return node;
            }
        }

        return null;
    }

    private static void AddChildren(SceneNode node, string path, Dictionary<SceneNode, string> paths)
    {
        string prefix = path.Length == 0 ? string.Empty : path + "/";
        AddLevel(node.ChildList, prefix, paths);
    }

    private static void AddLevel(IReadOnlyList<SceneNode> level, string prefix, Dictionary<SceneNode, string> paths)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (SceneNode node in level)
        {
            if (node.IsDestroyed)
            {
                continue;
            }

            seen.TryGetValue(node.Name, out int earlier);
            seen[node.Name] = earlier + 1;
            string name = Escape(node.Name);
            string step = earlier == 0 ? name : name + "[" + earlier.ToString(CultureInfo.InvariantCulture) + "]";
            string path = prefix + step;
            paths[node] = path;
            AddChildren(node, path, paths);
        }
    }
}
