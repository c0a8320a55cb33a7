using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Display;
using EngineSprite = PlayIsles.Engine.Rendering.Sprite;

namespace PlayIsles.Host.Tests.Display;

public sealed class MeshEncodingTests : IDisposable
{
    private readonly EncodedWorld encoded = new();
    private readonly World world;

    public MeshEncodingTests()
    {
        world = encoded.World;
    }

    public void Dispose() => encoded.Dispose();

    private DisplayMessage Capture(bool keyframe = false) => keyframe ? encoded.Keyframe() : encoded.Delta();

    /// <summary>A belt's quad as a conveyor builds it: four corners, two triangles, the texture once across.</summary>
    private static SpriteMesh Belt() => new()
    {
        vertices = [new(-2f, 0.5f), new(-2f, -0.5f), new(2f, -0.5f), new(2f, 0.5f)],
        uvs = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)],
        triangles = [0, 2, 1, 0, 3, 2],
    };

    [Fact]
    public void A_skinned_sprite_with_a_mesh_sends_its_triangles_once_and_again_only_when_the_mesh_changes()
    {
        var texture = new Texture(32, 8, "stripes");
        SkinnedSprite belt = world.CreateNode("Belt").AddComponent<SkinnedSprite>();
        belt.Sprite = new EngineSprite(texture, new Rect(0f, 0f, 32f, 8f), new Vector2(0.5f, 0.5f), 8f);
        SpriteMesh mesh = Belt();
        belt.Mesh = mesh;
        SkinnedSprite twin = world.CreateNode("Twin").AddComponent<SkinnedSprite>();
        twin.Mesh = mesh;

        DisplayMessage first = Capture(keyframe: true);

        DisplayMessage.Mesh drawn = first.Records[belt.InstanceId].AsMesh();
        Assert.Equal(DisplayRecordKind.Mesh, first.Records[belt.InstanceId].Kind);
        Assert.Equal((texture.InstanceId, mesh.InstanceId), (drawn.Texture, drawn.MeshKey));
        Assert.Equal([0f, 0f, 32f, 8f], drawn.Source);
        DisplayMessage.MeshData data = first.Records[mesh.InstanceId].AsMeshData();
        Assert.Equal([-2f, 0.5f, -2f, -0.5f, 2f, -0.5f, 2f, 0.5f], data.Positions);
        Assert.Equal([0f, 1f, 0f, 0f, 1f, 0f, 1f, 1f], Expect.NotNull(data.Uvs));
        Assert.Equal([0, 2, 1, 0, 3, 2], data.Indices);
        // The data is not drawn by itself; a mesh without a sprite is filled with its colour.
        Assert.DoesNotContain(mesh.InstanceId, Expect.NotNull(first.Order));
        Assert.Equal(0, first.Records[twin.InstanceId].AsMesh().Texture);

        belt.Node.LocalPosition = new Vector3(1f, 0f, 0f);
        DisplayMessage moved = Capture();
        Assert.Equal([belt.InstanceId], moved.Records.Keys);

        // Scrolling the texture changes only the coordinates: the data record goes again, once for both.
        for (int i = 0; i < mesh.uvs.Count; i++)
        {
            mesh.uvs[i] += new Vector2(0.25f, 0f);
        }

        DisplayMessage scrolled = Capture();
        Assert.Equal([mesh.InstanceId], scrolled.Records.Keys);
        Assert.Equal([0.25f, 1f, 0.25f, 0f, 1.25f, 0f, 1.25f, 1f], Expect.NotNull(scrolled.Records[mesh.InstanceId].AsMeshData().Uvs));

        twin.Mesh = null;
        belt.Mesh = null;
        DisplayMessage plain = Capture();
        Assert.Contains(mesh.InstanceId, plain.Removed);
        Assert.Equal(DisplayRecordKind.Sprite, plain.Records[belt.InstanceId].Kind);
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_left_out_and_a_mesh_without_coordinates_says_so()
    {
        var mesh = new SpriteMesh
        {
            vertices = [new(0f, 0f), new(1f, 0f), new(0f, 1f)],
            triangles = [0, 1, 2, 0, 1, 7],
        };
        SkinnedSprite skin = world.CreateNode("Cape").AddComponent<SkinnedSprite>();
        skin.Mesh = mesh;

        DisplayMessage.MeshData data = Capture(keyframe: true).Records[mesh.InstanceId].AsMeshData();

        Assert.Equal([0, 1, 2], data.Indices);
        Assert.Null(data.Uvs);
        Assert.True(world.Log.Contains("triangles outside its vertices", LogLevel.Warning));
    }
}
