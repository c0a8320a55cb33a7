using System.Numerics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Display;

/// <summary>
/// Writes a sprite mesh as the page draws it. MeshData payload: u16 vertex count, f32×2 per vertex (the
/// node's local units), u8 1 when texture coordinates follow (f32 u, f32 v per vertex, over the whole
/// texture, v up from its bottom; without them the page maps each vertex through the sprite's own
/// rectangle), u16 index count, u16 indices (three a triangle; triangles naming missing vertices are left
/// out). The whole record stays under the 16-bit record length.
/// </summary>
internal static class MeshEncoding
{
    /// <summary>Vertices a mesh may have to be sent (16 bytes each with texture coordinates).</summary>
    public const int MaxVertices = 2000;

    /// <summary>Triangle indices a mesh may have to be sent (2 bytes each).</summary>
    public const int MaxIndices = 15000;

    /// <summary>Whether the mesh can be sent: at least one triangle, and within the limits.</summary>
    public static bool Fits(SpriteMesh mesh) =>
        mesh.vertices.Count >= 3 && mesh.triangles.Count >= 3 && mesh.vertices.Count <= MaxVertices && mesh.triangles.Count <= MaxIndices;

    public static void Write(ByteWriter output, SpriteMesh mesh)
    {
        List<Vector2> vertices = mesh.vertices;
        List<Vector2> uvs = mesh.uvs;
        List<int> triangles = mesh.triangles;
        int count = vertices.Count;
        output.WriteUInt16((ushort)count);
        for (int i = 0; i < count; i++)
        {
            output.WriteSingle(vertices[i].X);
            output.WriteSingle(vertices[i].Y);
        }

        bool withUvs = uvs.Count == count;
        output.WriteByte(withUvs ? (byte)1 : (byte)0);
        if (withUvs)
        {
            for (int i = 0; i < count; i++)
            {
                output.WriteSingle(uvs[i].X);
                output.WriteSingle(uvs[i].Y);
            }
        }

        int indexCountAt = output.Length;
        output.WriteUInt16(0);
        int written = 0;
        for (int t = 0; t + 2 < triangles.Count; t += 3)
        {
            int a = triangles[t];
            int b = triangles[t + 1];
            int c = triangles[t + 2];
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            {
                continue;
            }

            output.WriteUInt16((ushort)a);
            output.WriteUInt16((ushort)b);
            output.WriteUInt16((ushort)c);
            written += 3;
        }

        output.PatchUInt16(indexCountAt, (ushort)written);
    }
}
