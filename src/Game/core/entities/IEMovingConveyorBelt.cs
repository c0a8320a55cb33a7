using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

/// <summary>A conveyor belt's quad whose texture scrolls with the distance the belt is driven.</summary>
public class IEMovingConveyorBelt : IEntity
{
    public SkinnedSprite? meshFilter;

    [NonSerialized]
    public SpriteMesh? mesh;

    public SceneNode? topLeft;
    public SceneNode? bottomLeft;
    public SceneNode? bottomRight;
    public SceneNode? topRight;

    [NonSerialized]
    public List<Vector2> origUVs = [];

    /// <summary>Builds the quad from the four corner nodes: two triangles, the texture spread once over it.</summary>
    public override void Init()
    {
        if (topLeft == null || bottomLeft == null || bottomRight == null || topRight == null)
        {
            return;
        }

        mesh = new SpriteMesh();
        foreach (SceneNode corner in new[] { topLeft, bottomLeft, bottomRight, topRight })
        {
            Vector3 local = corner.LocalPosition;
            mesh.vertices.Add(new Vector2(local.X, local.Y));
        }

        origUVs = [new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f)];
        mesh.uvs.AddRange(origUVs);
        mesh.triangles.AddRange([0, 2, 1, 0, 3, 2]);
        Upload();
    }

    /// <summary>Scrolls the texture so that it follows a movement of <paramref name="x"/> world units.</summary>
    public void Move(float x)
    {
        if (mesh == null || topLeft == null || topRight == null)
        {
            return;
        }

        float span = topLeft.LocalPosition.X - topRight.LocalPosition.X;
        if (span == 0f)
        {
            return;
        }

        // The texture repeats: whole turns are taken off, so the offset stays small however long the belt runs.
        float du = x / span;
        float turns = mesh.uvs.Count == 0 ? 0f : MathF.Truncate(mesh.uvs[0].X + du);
        for (int i = 0; i < mesh.uvs.Count; i++)
        {
            Vector2 uv = mesh.uvs[i];
            mesh.uvs[i] = new Vector2(uv.X + du - turns, uv.Y);
        }

        Upload();
    }

    private void Upload()
    {
        if (meshFilter != null)
        {
            meshFilter.Mesh = mesh;
        }
    }
}
