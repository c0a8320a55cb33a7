using System.Numerics;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// A node tree kept as a prototype outside every scene: its nodes never go live and get no
/// callbacks. <see cref="World.Instantiate(Template, SceneNode?, Vector3?, Quaternion?)"/> copies it
/// with the instantiation semantics: references inside the tree are redirected to the copies,
/// references outside it (assets, other templates) are kept.
/// </summary>
public sealed class Template : EngineObject, IInstantiable
{
    private SceneNode? prototype;

    internal Template(World world, string name)
        : base(world, name)
    {
    }

    /// <summary>The path it was loaded from, or none for a template made in code.</summary>
    public string? AssetPath { get; internal set; }

    /// <summary>The identifier its document declares, if any.</summary>
    public string? AssetGuid { get; internal set; }

    /// <summary>The root of the prototype tree. Read it; change it only to change every later copy.</summary>
    public SceneNode Root => prototype == null
        ? throw new InvalidOperationException(IsReady ? $"Template '{Name}' is destroyed." : $"Template '{Name}' is still loading.")
        : prototype;

    /// <summary>True once the prototype's nodes exist (its fields may still be being read).</summary>
    internal bool IsReady { get; private set; }

    /// <summary>A template whose prototype is a copy of <paramref name="source"/> and its subtree (named as the source, without "(Clone)").</summary>
    public static Template FromNode(SceneNode source, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var template = new Template(source.World, name ?? source.Name);
        SceneNode copy;
        using (source.World.Enter())
        {
            copy = new NodeCloner(source.World).Clone(source);
        }

        copy.Name = source.Name;
        template.SetPrototype(copy);
        return template;
    }

    /// <summary>A template built from a node document (see <see cref="DocumentSerializer.ReadNodeTree(NodeDocument)"/>).</summary>
    public static Template FromDocument(NodeDocument document, DocumentSerializer serializer, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(serializer);
        var template = new Template(serializer.World, name ?? document.Name ?? "Template") { AssetGuid = document.AssetGuid };
        template.SetPrototype(serializer.ReadNodeTree(document));
        return template;
    }

    public SceneNode GetPrototype() => Root;

    /// <summary>Copies the template into the active scene, or under <paramref name="parent"/>.</summary>
    public SceneNode Instantiate(SceneNode? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        World.Instantiate(this, parent, position, rotation);

    internal void SetPrototype(SceneNode root)
    {
        prototype = root;
        IsReady = true;
    }

    private protected override void OnDestroyedInternal()
    {
        if (EngineObject.IsAlive(prototype))
        {
            World.DestroyImmediate(prototype);
        }
    }
}
