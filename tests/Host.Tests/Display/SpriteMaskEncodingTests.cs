using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Host.Display;

namespace PlayIsles.Host.Tests.Display;

public sealed class SpriteMaskEncodingTests : IDisposable
{
    private readonly EncodedWorld encoded = new(new SortingLayerOrder(["Back", SortingLayers.Default]));
    private readonly World world;

    public SpriteMaskEncodingTests()
    {
        world = encoded.World;
    }

    public void Dispose() => encoded.Dispose();

    private (SortingGroup Group, SpriteMask Mask, SpriteRenderer Fill) Glass(string name, SceneNode? parent = null)
    {
        SceneNode glass = world.CreateNode(name, parent);
        SortingGroup group = glass.AddComponent<SortingGroup>();
        SpriteMask mask = world.CreateNode("Level", glass).AddComponent<SpriteMask>();
        SpriteRenderer fill = world.CreateNode("filler", glass).AddComponent<SpriteRenderer>();
        fill.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        return (group, mask, fill);
    }

    [Fact]
    public void Each_mask_and_masked_sprite_names_its_nearest_sorting_group_and_a_range_mask_its_bounds()
    {
        (SortingGroup leftGroup, SpriteMask leftMask, SpriteRenderer leftFill) = Glass("Left glass");
        SceneNode shelf = world.CreateNode("Shelf");
        shelf.AddComponent<SortingGroup>();
        (SortingGroup rightGroup, SpriteMask rightMask, SpriteRenderer rightFill) = Glass("Right glass", shelf);
        SpriteMask window = world.CreateNode("Window").AddComponent<SpriteMask>();
        window.AlphaCutoff = 0.5f;
        window.IsCustomRangeEnabled = true;
        (window.BackSortingOrder, window.FrontSortingOrder) = (2, 5);
        SpriteRenderer view = world.CreateNode("View").AddComponent<SpriteRenderer>();
        view.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        view.SortingOrder = 4;

        DisplayMessage message = encoded.Keyframe();

        DisplayMessage.Mask left = message.Records[leftMask.InstanceId].AsMask();
        DisplayMessage.Mask right = message.Records[rightMask.InstanceId].AsMask();
        DisplayMessage.Mask range = message.Records[window.InstanceId].AsMask();
        Assert.Equal((leftGroup.InstanceId, false, (byte)51), (left.Scope, left.HasRange, left.Cutoff));
        Assert.Equal(leftGroup.InstanceId, message.Records[leftFill.InstanceId].AsSprite().MaskScope);
        // A glass on a grouped shelf is its own scope, not the shelf's.
        Assert.Equal(rightGroup.InstanceId, right.Scope);
        Assert.Equal(rightGroup.InstanceId, message.Records[rightFill.InstanceId].AsSprite().MaskScope);
        Assert.Equal((0, true, (byte)128), (range.Scope, range.HasRange, range.Cutoff));
        Assert.Equal((1, 2, 1, 5), (range.BackRank, range.BackOrder, range.FrontRank, range.FrontOrder));
        DisplayMessage.Sprite viewed = message.Records[view.InstanceId].AsSprite();
        Assert.Equal((2, 0, 1, 4), (viewed.Mask, viewed.MaskScope, viewed.LayerRank, viewed.Order));
    }
}
