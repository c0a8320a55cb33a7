using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Display;
using EngineSprite = PlayIsles.Engine.Rendering.Sprite;

namespace PlayIsles.Host.Tests.Display;

public sealed class TexturePatchTests : IDisposable
{
    private readonly EncodedWorld encoded = new();
    private readonly World world;

    public TexturePatchTests()
    {
        world = encoded.World;
    }

    public void Dispose() => encoded.Dispose();

    private SpriteRenderer Board(Texture texture)
    {
        SpriteRenderer renderer = world.CreateNode("Board").AddComponent<SpriteRenderer>();
        renderer.Sprite = new EngineSprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        return renderer;
    }

    private DisplayMessage Keyframe() => encoded.Keyframe();

    private DisplayMessage Delta() => encoded.Delta();

    /// <summary>The RGBA bytes of one pixel of a patch, x and y from the patch's top-left.</summary>
    private static byte[] PixelOf(DisplayMessage.TexturePatch patch, int x, int y) => patch.Rgba.AsSpan(((y * patch.Width) + x) * 4, 4).ToArray();

    [Fact]
    public void A_texture_made_at_run_time_is_sent_whole_once_then_only_its_dirty_rectangle()
    {
        var texture = new Texture(64, 32, "board");
        texture.SetPixel(0, 31, Color.Red);
        texture.Apply();
        SpriteRenderer board = Board(texture);

        DisplayMessage first = Keyframe();
        DisplayMessage.TexturePatch whole = Assert.Single(first.Patches);
        Assert.Equal((texture.InstanceId, 64, 32), (whole.Texture, whole.TextureWidth, whole.TextureHeight));
        Assert.Equal((0, 0, 64, 32), (whole.X, whole.Y, whole.Width, whole.Height));
        // The texture's top row (y 31) is the patch's first row.
        Assert.Equal([255, 0, 0, 255], PixelOf(whole, 0, 0));
        Assert.Equal(texture.InstanceId, first.Records[board.InstanceId].AsSprite().Texture);
        Assert.Equal(DisplayMessageKind.Same, Delta().Kind);

        texture.SetPixel(10, 5, Color.Blue);
        texture.SetPixel(12, 7, Color.Green);
        texture.Apply();
        DisplayMessage stroke = Delta();

        DisplayMessage.TexturePatch patch = Assert.Single(stroke.Patches);
        Assert.Empty(stroke.Records);
        Assert.Equal((10, 32 - 8, 3, 3, 2), (patch.X, patch.Y, patch.Width, patch.Height, patch.Version));
        Assert.Equal(3 * 3 * 4, patch.Rgba.Length);
        Assert.Equal([0, 255, 0, 255], PixelOf(patch, 2, 0));
        Assert.Equal([0, 0, 255, 255], PixelOf(patch, 0, 2));
        Assert.Equal([0, 0, 0, 0], PixelOf(patch, 1, 1));

        // Two applies between frames: one patch around both.
        texture.SetPixel(1, 1, Color.White);
        texture.Apply();
        texture.SetPixel(3, 2, Color.White);
        texture.Apply();
        DisplayMessage.TexturePatch both = Assert.Single(Delta().Patches);
        Assert.Equal((1, 32 - 3, 3, 2), (both.X, both.Y, both.Width, both.Height));

        // Edits not yet applied are not news.
        texture.SetPixel(40, 20, Color.White);
        Assert.Equal(DisplayMessageKind.Same, Delta().Kind);
    }

    [Fact]
    public void A_texture_no_longer_drawn_is_released_and_sent_whole_when_drawn_again()
    {
        var texture = new Texture(8, 8, "thumb");
        SpriteRenderer board = Board(texture);
        Keyframe();

        board.Enabled = false;
        DisplayMessage hidden = Delta();
        Assert.Equal([texture.InstanceId], hidden.ReleasedTextures);
        Assert.Empty(hidden.Patches);

        board.Enabled = true;
        DisplayMessage.TexturePatch again = Assert.Single(Delta().Patches);
        Assert.Equal((0, 0, 8, 8), (again.X, again.Y, again.Width, again.Height));

        // A keyframe carries every drawn texture whole and releases nothing.
        texture.SetPixel(0, 0, Color.White);
        texture.Apply();
        DisplayMessage keyframe = Keyframe();
        Assert.Equal(64 * 4, Assert.Single(keyframe.Patches).Rgba.Length);
        Assert.Empty(keyframe.ReleasedTextures);
    }

    [Fact]
    public void A_loaded_texture_is_fetched_from_its_file_until_it_is_edited_then_its_pixels_are_sent()
    {
        var texture = new Texture(4, 4, "wall") { SourcePath = "/content/wall.png" };
        SpriteRenderer wall = Board(texture);
        SpriteRenderer shared = Board(texture);

        DisplayMessage loaded = Keyframe();
        Assert.Empty(loaded.Patches);
        Assert.Equal("/content/wall.png", encoded.Assets.TexturePath(loaded.Records[wall.InstanceId].AsSprite().Texture));

        texture.SetPixel(2, 2, Color.Red);
        texture.Apply();
        DisplayMessage edited = Delta();

        // Sent whole once (the page holds only the file's image), for both sprites that show it.
        DisplayMessage.TexturePatch patch = Assert.Single(edited.Patches);
        Assert.Equal((texture.InstanceId, 4, 4), (patch.Texture, patch.Width, patch.Height));
        Assert.Empty(edited.Records);
        Assert.Equal(texture.InstanceId, Expect.NotNull(shared.Sprite).Texture.InstanceId);
    }
}
