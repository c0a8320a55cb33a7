using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Tests.Assets;

/// <summary>A component of references: to nodes and components of its document, and to assets.</summary>
public sealed class Holder : Component
{
    public SceneNode? target;
    public Fruit? fruit;
    public Holder? partner;
    public List<SceneNode?> stops = [];
    public Sprite? icon;
    public Texture? picture;
    public AudioClip? sound;
    public TextAsset? note;
    public FruitTable? table;
    public Template? spawn;
    public SceneNode? spawnRoot;

    /// <summary>The field values each time the component is created, to show they were set before.</summary>
    public List<string> Created { get; } = [];

    protected internal override void OnCreate() => Created.Add(target == null ? "no target" : target.Name);
}
