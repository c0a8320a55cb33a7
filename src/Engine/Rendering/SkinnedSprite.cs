using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// A sprite drawn over a deformable mesh. The mesh is an exchangeable asset: assigning another one
/// reshapes the drawing (a character's outfit, an expression) while sprite and colour stay.
/// </summary>
public sealed class SkinnedSprite : Component
{
    [Serialized]
    private Sprite? sprite;

    [Serialized]
    private SpriteMesh? mesh;

    [Serialized]
    private Color color = Color.White;

    [Serialized]
    private int sortingOrder;

    [Serialized]
    private string sortingLayerName = SortingLayers.Default;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetDrawn(ref sprite, value);
    }

    public SpriteMesh? Mesh
    {
        get => mesh;
        set
        {
            WarnOfBadMesh(value);
            mesh = value;
            MeshVersion++;
            World.NoteDrawChange();
        }
    }

    public Color Color
    {
        get => color;
        set => SetDrawn(ref color, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetDrawn(ref sortingOrder, value);
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => SetDrawn(ref sortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.Default : value);
    }

    protected internal override void OnFieldsRead()
    {
        SortingLayerName = sortingLayerName;
        WarnOfBadMesh(mesh);
    }

    /// <summary>Grows whenever the mesh is exchanged, so the host knows to rebuild what it drew.</summary>
    public int MeshVersion { get; private set; }

    private void WarnOfBadMesh(SpriteMesh? candidate)
    {
        if (candidate != null && !candidate.IsValid)
        {
            World.Log.Warning($"SkinnedSprite on '{Name}': mesh '{candidate.Name}' has triangles outside its vertices; it is drawn as is.");
        }
    }

    /// <summary>The world box around the mesh, or around the sprite when there is no mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            if (mesh != null && mesh.vertices.Count > 0)
            {
                return RenderBounds.ToWorld(mesh.Bounds, Node.LocalToWorld);
            }

            return sprite == null ? RenderBounds.AtNode(Node) : RenderBounds.ToWorld(sprite.Bounds, Node.LocalToWorld);
        }
    }
}
