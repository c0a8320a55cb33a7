using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0.25f, 1f)]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f)]
    public void SetThenGetPixelRoundTripsThrough8BitChannels(float r, float g, float b, float a)
    {
        using World world = TestWorld.Create();
        var texture = new Texture(3, 2);
        var color = new Color(r, g, b, a);

        texture.SetPixel(2, 1, color);

        Color read = texture.GetPixel(2, 1);
        Assert.Equal(color.ToRgba32(), read.ToRgba32());
        Assert.Equal(read, Color.FromRgba32(read.ToRgba32().R, read.ToRgba32().G, read.ToRgba32().B, read.ToRgba32().A));
        Assert.Equal(default, texture.GetPixel(0, 0));
        // Rows run bottom to top, four bytes a pixel: (2, 1) is the last pixel.
        Assert.Equal(color.ToRgba32().R, texture.Pixels[((1 * 3) + 2) * 4]);
    }

    [Fact]
    public void ChannelsOutsideTheUnitRangeAreClampedAndCoordinatesOutsideAreIgnoredOrClamped()
    {
        using World world = TestWorld.Create();
        var texture = new Texture(2, 2);

        texture.SetPixel(0, 0, new Color(2f, -1f, 0.5f, 1f));
        texture.SetPixel(5, 5, Color.White);
        texture.SetPixel(-1, 0, Color.White);

        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), texture.GetPixel(0, 0).ToRgba32());
        Assert.Equal(texture.GetPixel(1, 1), texture.GetPixel(9, 9));
        Assert.Equal(texture.GetPixel(0, 0), texture.GetPixel(-3, -3));
        Assert.Equal(3, texture.GetPixels().Count(c => c == default));
    }

    [Fact]
    public void SetPixelsReplacesAllPixelsAndApplyRaisesTheVersion()
    {
        using World world = TestWorld.Create();
        var texture = new Texture(2, 1);
        Color[] colors = [Color.Red, Color.Blue];

        texture.SetPixels(colors);
        Assert.Equal(0, texture.Version);
        texture.Apply();
        texture.Apply();

        Assert.Equal(colors, texture.GetPixels());
        Assert.Equal(2, texture.Version);

        texture.SetPixels([Color.White]);
        Assert.Equal(colors, texture.GetPixels());
        Assert.True(world.Log.Contains("SetPixels", LogLevel.Error));
    }

    [Fact]
    public void ATextureThatIsNotWritableRefusesEditsWithALogLine()
    {
        using World world = TestWorld.Create();
        var texture = new Texture(1, 1, [10, 20, 30, 40]) { IsWritable = false };

        texture.SetPixel(0, 0, Color.White);
        texture.SetPixels([Color.White]);

        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)40), texture.GetPixel(0, 0).ToRgba32());
        Assert.True(world.Log.Contains("not writable", LogLevel.Error));
    }
}
