using PlayIsles.Engine;

/// <summary>Random picks and the walk over a node's direct child entities.</summary>
public static class Utilities
{
    public static T GetRandomElement<T>(IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("Cannot pick from an empty list.", nameof(list));
        }

        return list[RandomSource.Current.Range(0, list.Count)];
    }

    public static T GetRandomElement<T>(T[] array) => GetRandomElement((IReadOnlyList<T>)array);

    /// <summary>For each direct child in order, its T component when it is active and enabled.</summary>
    public static IEnumerable<T> GetImmediateIEntities<T>(SceneNode node)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (SceneNode child in node.Children.ToArray())
        {
            T? component = child.GetComponent<T>();
            if (component != null && component.IsActiveAndEnabled)
            {
                yield return component;
            }
        }
    }
}
