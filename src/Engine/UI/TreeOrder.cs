namespace PlayIsles.Engine.UI;

/// <summary>
/// Compares nodes in find order: persistent scene first, then scenes in load order, each in tree
/// pre-order (a parent before its children, siblings in order).
/// </summary>
internal static class TreeOrder
{
    public static int Compare(SceneNode a, SceneNode b)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        int depthA = Depth(a);
        int depthB = Depth(b);
        SceneNode x = a;
        SceneNode y = b;
        for (int i = depthA; i > depthB; i--)
        {
            x = x.Parent!;
        }

        for (int i = depthB; i > depthA; i--)
        {
            y = y.Parent!;
        }

        if (ReferenceEquals(x, y))
        {
            // One is an ancestor of the other: the ancestor comes first.
            return depthA < depthB ? -1 : 1;
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        SceneNode? parent = x.Parent;
        if (parent != null)
        {
            return parent.ChildList.IndexOf(x).CompareTo(parent.ChildList.IndexOf(y));
        }

        int bySceneOrder = SceneRank(a.World, x.Scene).CompareTo(SceneRank(a.World, y.Scene));
        return bySceneOrder != 0 ? bySceneOrder : x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(SceneNode node)
    {
        int depth = 0;
        for (SceneNode? parent = node.Parent; parent != null; parent = parent.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static int SceneRank(World world, Scene? scene)
    {
        if (scene is null)
        {
            return int.MaxValue;
        }

        if (ReferenceEquals(scene, world.Scenes.Persistent))
        {
            return -1;
        }

        IReadOnlyList<Scene> loaded = world.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++)
        {
            if (ReferenceEquals(loaded[i], scene))
            {
                return i;
            }
        }

        return int.MaxValue - 1;
    }
}
