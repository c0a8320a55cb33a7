/*
 * Checks how a texture stores pixels and tracks its edits, working on small textures whose results
 * can be worked out by hand. A test opens a world, edits through the colour setters or the raw
 * views, then reads back through another accessor so that both must agree on layout. Edits gather
 * in a dirty rectangle, Apply turns them into a new version, and ChangedSince tells which area
 * differs from an older version. Refused edits must leave the pixels alone and put an error in the
 * world's log.
 */
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class TextureTests
{
    /// <summary>
    /// The inputs mix values that fit a byte exactly with ones that do not: 0.2 is 51 / 255, but
    /// 0.5 falls between 127 and 128 and reads back as 128 / 255.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0.25f, 1f)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f)]
    public void Set_then_GetPixel_round_trips_through_8_bit_channels(float r, float g, float b, float a)
    {
        using World world = TestWorld.Create();
        var texture = new Texture(3, 2);
        var color = new Color(r, g, b, a);

        texture.SetPixel(2, 1, color);

        Color read = texture.GetPixel(2, 1);
        // Compared as bytes, because the float colour itself may change when it is stored.
        Assert.Equal(color.ToRgba32(), read.ToRgba32());
        // A colour that was read back already sits on a byte step, so another trip through bytes
        // must return exactly the same floats.
        Assert.Equal(read, Color.FromRgba32(read.ToRgba32().R, read.ToRgba32().G, read.ToRgba32().B, read.ToRgba32().A));
        Assert.Equal(default, texture.GetPixel(0, 0));
        // Rows run bottom to top, four bytes a pixel: (2, 1) is the last pixel.
        Assert.Equal(color.ToRgba32().R, texture.Pixels[((1 * 3) + 2) * 4]);
    }

    [Fact]
    public void Channels_outside_the_unit_range_are_clamped_and_coordinates_outside_are_ignored_or_clamped()
    {
        using World world = TestWorld.Create();
        var texture = new Texture(2, 2);

        texture.SetPixel(0, 0, new Color(2f, -1f, 0.5f, 1f));
        texture.SetPixel(5, 5, Color.White);
        texture.SetPixel(-1, 0, Color.White);

        // 2 clamps to 255 and -1 to 0, while 0.5 * 255 = 127.5 rounds up to 128.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), texture.GetPixel(0, 0).ToRgba32());
        // Reads outside the image clamp to the nearest edge pixel, so (9, 9) gives (1, 1) and (-3,
        // -3) gives (0, 0).
        Assert.Equal(texture.GetPixel(1, 1), texture.GetPixel(9, 9));
        Assert.Equal(texture.GetPixel(0, 0), texture.GetPixel(-3, -3));
        // Writes outside are dropped, not clamped. Had (5, 5) been clamped, (1, 1) would be white
        // and two default pixels would remain instead of three.
        Assert.Equal(3, texture.GetPixels().Count(c => c == default));
    }

    [Fact]
    public void SetPixels_replaces_all_pixels_and_Apply_raises_the_version()
    {
        using World world = TestWorld.Create();
        world.ExpectErrors("SetPixels on texture");
        var texture = new Texture(2, 1);
        Color[] colors = [Color.Red, Color.Blue];

        texture.SetPixels(colors);
        // Setting pixels leaves the version alone; Apply raises it, even the second time when
        // nothing has changed in between.
        Assert.Equal(0, texture.Version);
        texture.Apply();
        texture.Apply();

        Assert.Equal(colors, texture.GetPixels());
        Assert.Equal(2, texture.Version);

        // One colour for two pixels is refused as a whole, so the first pixel keeps its red.
        texture.SetPixels([Color.White]);
        Assert.Equal(colors, texture.GetPixels());
        Assert.True(world.Log.Contains("SetPixels", LogLevel.Error));
    }

    [Fact]
    public void A_texture_that_is_not_writable_refuses_edits_with_a_log_line()
    {
        using World world = TestWorld.Create();
        world.ExpectErrors("is not writable");
        var texture = new Texture(1, 1, [10, 20, 30, 40]) { IsWritable = false };

        texture.SetPixel(0, 0, Color.White);
        texture.SetPixels([Color.White]);

        // Refusal concerns writing; the bytes given to the constructor can still be read.
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)40), texture.GetPixel(0, 0).ToRgba32());
        Assert.True(world.Log.Contains("not writable", LogLevel.Error));
    }

    /// <summary>
    /// Ways to edit the 8 x 6 texture, each paired below with the rectangle that Apply must report.
    /// </summary>
    public enum Edit
    {
        OnePixel,
        BlockInAWholeCopy,
        SameColoursWrittenBack,
        ViewWithAMark,
        ViewWithoutAMark,
    }

    /// <summary>
    /// The block case changes (2, 1) and (4, 2), so the smallest rectangle around both starts at
    /// (2, 1) and is 3 wide and 2 high.
    /// </summary>
    [Theory]
    [InlineData(Edit.OnePixel, 3, 4, 1, 1)]
    [InlineData(Edit.BlockInAWholeCopy, 2, 1, 3, 2)]
    [InlineData(Edit.SameColoursWrittenBack, 0, 0, 0, 0)]
    [InlineData(Edit.ViewWithAMark, 5, 0, 2, 1)]
    [InlineData(Edit.ViewWithoutAMark, 0, 0, 8, 6)]
    public void An_Apply_hands_over_only_the_rectangle_that_changed(Edit edit, int x, int y, int width, int height)
    {
        using World world = TestWorld.Create();
        var texture = new Texture(8, 6);
        // Gives the far corner a known colour in an earlier version, so that writing the same red
        // again later counts as no change.
        texture.SetPixel(7, 5, Color.Red);
        texture.Apply();
        int before = texture.Version;

        switch (edit)
        {
            case Edit.OnePixel:
                texture.SetPixel(3, 4, Color.Blue);
                // If this rewrite counted as a change, the rectangle would grow from one pixel to
                // 5 x 2.
                texture.SetPixel(7, 5, Color.Red);
                break;
            case Edit.BlockInAWholeCopy:
                Color32[] copy = texture.GetPixels32();
                // The index is y * width + x, here pixel (2, 1).
                copy[(1 * 8) + 2] = new Color32(1, 2, 3);
                copy[(2 * 8) + 4] = new Color32(4, 5, 6);
                texture.SetPixels32(copy);
                break;
            case Edit.SameColoursWrittenBack:
                texture.SetPixels32(texture.GetPixels32());
                texture.SetPixels(texture.GetPixels());
                break;
            case Edit.ViewWithAMark:
                Span<Color32> view = texture.Pixels32;
                view[5] = new Color32(9, 9, 9);
                view[6] = new Color32(9, 9, 9);
                // The mark narrows the report to the two pixels written; without one, as in the
                // next case, the whole image counts as changed.
                texture.MarkDirty(5, 0, 2, 1);
                break;
            case Edit.ViewWithoutAMark:
                texture.Pixels32[0] = new Color32(9, 9, 9);
                break;
        }

        Assert.Equal(new RectInt(x, y, width, height).Area, texture.DirtyRect.Area);
        texture.Apply();

        RectInt changed = texture.ChangedSince(before);
        // An empty result is replaced by default, so its position does not matter to the
        // comparison.
        Assert.Equal(new RectInt(x, y, width, height), changed.IsEmpty ? default : changed);
        Assert.True(texture.DirtyRect.IsEmpty);
        Assert.True(texture.ChangedSince(texture.Version).IsEmpty);
    }

    [Fact]
    public void The_colour_view_is_the_pixels_themselves_and_old_versions_get_the_union_or_the_whole_image()
    {
        using World world = TestWorld.Create();
        var texture = new Texture(100, 50);

        // Pixel (1, 2) is element 201 of the colour view and starts at byte 804 of the raw data.
        texture.Pixels32[(2 * 100) + 1] = new Color32(10, 20, 30, 40);
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)40), texture.GetPixel(1, 2).ToRgba32());
        Assert.Equal(10, texture.PixelData[((2 * 100) + 1) * 4]);

        // Clipped to the image, this mark covers (0, 0) to (4, 4). Joined with the pixel at (20,
        // 30), it gives the 21 x 31 union expected since version 0.
        texture.MarkDirty(-5, -5, 10, 10);
        texture.Apply();
        texture.SetPixel(20, 30, Color.White);
        texture.Apply();
        Assert.Equal(new RectInt(0, 0, 21, 31), texture.ChangedSince(0));
        Assert.Equal(new RectInt(20, 30, 1, 1), texture.ChangedSince(1));

        for (int i = 0; i < 16; i++)
        {
            texture.SetPixel(i, 0, Color.Red);
            texture.Apply();
        }

        // The loop made versions 3 to 18. Going back sixteen versions still gives an exact union;
        // going back seventeen, to version 1, gives the whole image, as does a version that never
        // existed.
        Assert.Equal(new RectInt(0, 0, 16, 1), texture.ChangedSince(2));
        Assert.Equal(texture.Area, texture.ChangedSince(1));
        Assert.Equal(texture.Area, texture.ChangedSince(-1));
    }

    [Fact]
    public void SetPixels32_needs_the_whole_image_and_a_read_only_texture_refuses_it()
    {
        using World world = TestWorld.Create();
        world.ExpectErrors("SetPixels32", "is not writable");
        var texture = new Texture(2, 2);
        var locked = new Texture(1, 1, [10, 20, 30, 40]) { IsWritable = false };

        texture.SetPixels32([new Color32(1, 1, 1)]);
        locked.SetPixels32([new Color32(1, 1, 1)]);

        // A refused block must not mark anything dirty either.
        Assert.True(texture.DirtyRect.IsEmpty);
        Assert.All(texture.GetPixels32(), c => Assert.Equal(default, c));
        Assert.True(world.Log.Contains("SetPixels32", LogLevel.Error));
        Assert.Equal(new Color32(10, 20, 30, 40), locked.GetPixels32()[0]);
    }
}
