/*
 * Tests the bounds of sprite renderers and skinned sprites, from the sprite's own rectangle
 * through the node's transform to a replaced mesh. The shared Sprite helper makes a sprite with a
 * chosen pivot, and each test puts it on a node and compares the resulting box. No frame is
 * stepped, so bounds must be up to date as soon as a property is set.
 */
using System.Numerics;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class SpriteRendererTests
{
    /// <summary>
    /// 200 by 100 pixels at 100 pixels per unit make a sprite of 2 by 1 units. The pivot is a
    /// fraction of that size.
    /// </summary>
    private static Sprite Sprite(Vector2 pivot) => new(new Texture(200, 100), new Rect(0, 0, 200, 100), pivot, pixelsPerUnit: 100f);

    /// <summary>
    /// Flipping mirrors around the pivot, not the centre: with the pivot at the lower left corner,
    /// X from 0 to 2 becomes -2 to 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, -1f, -0.5f, 1f, 0.5f)]
    [InlineData(0f, 0f, false, 0f, 0f, 2f, 1f)]
    [InlineData(0f, 0f, true, -2f, 0f, 0f, 1f)]
    public void Local_bounds_follow_the_pivot_and_flips(float pivotX, float pivotY, bool flipX, float minX, float minY, float maxX, float maxY)
    {
        using World world = TestWorld.Create();
        SpriteRenderer renderer = world.CreateNode("sprite").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite(new Vector2(pivotX, pivotY));
        renderer.FlipX = flipX;

        Bounds bounds = renderer.LocalBounds;

        Assert.Equal(new Vector3(minX, minY, 0), bounds.Min);
        Assert.Equal(new Vector3(maxX, maxY, 0), bounds.Max);
    }

    [Fact]
    public void World_bounds_follow_the_node_transform()
    {
        using World world = TestWorld.Create();
        SceneNode parent = world.CreateNode("parent");
        // The parent's scale also applies to the child's offset, which moves the centre from X 1
        // to 2.
        parent.LocalScale = new Vector3(2, 2, 1);
        SceneNode node = world.CreateNode("sprite", parent);
        node.LocalPosition = new Vector3(1, 0, 0);
        node.LocalRotation = Quat.Euler(0, 0, 90);
        SpriteRenderer renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite(new Vector2(0.5f, 0.5f));

        Bounds bounds = renderer.Bounds;

        // A 2 x 1 sprite turned a quarter and doubled: 2 wide, 4 high, centred at (2, 0).
        Assert.Equal(2f, bounds.Center.X, 4);
        Assert.Equal(0f, bounds.Center.Y, 4);
        Assert.Equal(2f, bounds.Size.X, 4);
        Assert.Equal(4f, bounds.Size.Y, 4);
    }

    [Fact]
    public void Without_a_sprite_the_bounds_are_empty_at_the_node()
    {
        using World world = TestWorld.Create();
        SceneNode node = world.CreateNode("sprite");
        node.LocalPosition = new Vector3(3, 4, 0);
        SpriteRenderer renderer = node.AddComponent<SpriteRenderer>();

        // Without a sprite the box has no size but still sits at the node, not at the origin.
        Assert.Equal(new Bounds(new Vector3(3, 4, 0), Vector3.Zero), renderer.Bounds);
        Assert.Equal(Color.White, renderer.Color);
        Assert.Equal(SortingLayers.Default, renderer.SortingLayerName);
    }

    [Fact]
    public void Skinned_sprite_bounds_come_from_its_exchangeable_mesh()
    {
        using World world = TestWorld.Create();
        SkinnedSprite skinned = world.CreateNode("body").AddComponent<SkinnedSprite>();
        skinned.Sprite = Sprite(new Vector2(0.5f, 0.5f));
        // As long as no mesh is set, the size comes from the sprite.
        Assert.Equal(new Vector3(2, 1, 0), skinned.Bounds.Size);

        // The vertices span -1 to 3 in X and -1 to 2 in Y, a box of 4 by 3 that differs from the
        // sprite's 2 by 1.
        var mesh = new SpriteMesh { vertices = [new Vector2(-1, -1), new Vector2(3, -1), new Vector2(3, 2)], triangles = [0, 1, 2] };
        skinned.Mesh = mesh;

        Assert.Equal(new Vector3(4, 3, 0), skinned.Bounds.Size);
        Assert.Equal(1, skinned.MeshVersion);

        // With a single vertex only index 0 is valid, so indices 1 and 2 must bring a warning and
        // not an exception.
        skinned.Mesh = new SpriteMesh { vertices = [Vector2.Zero], triangles = [0, 1, 2] };
        Assert.True(world.Log.Contains("triangles outside its vertices", LogLevel.Warning));
    }
}
