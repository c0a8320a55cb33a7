using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// The deformable mesh of a skinned sprite: vertices in the node's space, their texture
/// coordinates and the triangles joining them (three vertex indices each). Swapping a skinned
/// sprite's mesh changes its shape without touching its node.
/// </summary>
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class SpriteMesh : DataAsset
{
    public List<Vector2> vertices = [];

    public List<Vector2> uvs = [];

    public List<int> triangles = [];

    /// <summary>The box around the vertices in the node's space; empty without vertices.</summary>
    public Bounds Bounds
    {
        get
        {
            if (vertices.Count == 0)
            {
                return default;
            }

            var first = new Vector3(vertices[0], 0f);
            var result = Bounds.FromMinMax(first, first);
            for (int i = 1; i < vertices.Count; i++)
            {
                result.Encapsulate(new Vector3(vertices[i], 0f));
            }

            return result;
        }
    }

    /// <summary>True when every triangle names existing vertices and the counts line up.</summary>
    public bool IsValid
    {
        get
        {
            if (triangles.Count % 3 != 0 || (uvs.Count != 0 && uvs.Count != vertices.Count))
            {
                return false;
            }

            foreach (int index in triangles)
            {
                if ((uint)index >= (uint)vertices.Count)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
