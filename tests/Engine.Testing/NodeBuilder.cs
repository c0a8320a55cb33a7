namespace PlayIsles.Engine.Testing;

/// <summary>Builds node trees in code: <c>world.Node("box", parent).With&lt;Mover&gt;(m =&gt; m.Speed = 2)</c>.</summary>
public static class NodeBuilder
{
    /// <summary>A new node under <paramref name="parent"/>, or a root of the active scene.</summary>
    public static SceneNode Node(this World world, string name, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateNode(name, parent);
    }

    /// <summary>A new child of this node.</summary>
    public static SceneNode Child(this SceneNode node, string name)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.World.CreateNode(name, node);
    }

    /// <summary>
    /// Adds a component, configures it and returns the node. On an active node the component's
    /// creation callbacks have run before <paramref name="configure"/> does.
    /// </summary>
    public static SceneNode With<T>(this SceneNode node, Action<T>? configure = null)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(node);
        T component = node.AddComponent<T>();
        configure?.Invoke(component);
        return node;
    }

    /// <summary>Adds a component, hands it back through <paramref name="component"/> and returns the node.</summary>
    public static SceneNode With<T>(this SceneNode node, out T component)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(node);
        component = node.AddComponent<T>();
        return node;
    }

    /// <summary>Deactivates the node and returns it, so that components added next wait for its activation.</summary>
    public static SceneNode Inactive(this SceneNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.SetActive(false);
        return node;
    }
}
