namespace PlayIsles.Engine;

/// <summary>A loaded scene: a named list of root nodes.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes made in code or held by a bundle.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneNode> RootNodes => Roots;

    public int RootCount => Roots.Count;

    /// <summary>Nodes of an activated scene are live: they get their lifecycle callbacks.</summary>
    internal bool IsActivated { get; set; }

    internal List<SceneNode> Roots { get; } = [];

    /// <summary>Creates a root node in this scene (live at once if the scene is activated).</summary>
    public SceneNode CreateRoot(string name, World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new SceneNode(world, name, null, this);
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneNode node) => Roots.Add(node);

    internal void RemoveRoot(SceneNode node) => Roots.Remove(node);

    internal int IndexOfRoot(SceneNode node) => Roots.IndexOf(node);
}
