/*
 * Checks the size limit for images from outside, first on the decoder itself and then through a
 * web client whose handler returns prepared bytes. Both use a PNG that declares a size but holds
 * no pixels, so an error that names the size must come from the header.
 */
using System.Buffers.Binary;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class ImageDecoderTests
{
    /// <summary>A PNG signature, the header chunk declaring the size and the start of a data chunk, but no pixel data at all.</summary>
    private static byte[] PngHeaderOnly(int width, int height)
    {
        // The size fields at offsets 16 and 20 and the checksum at 29 start as zero and are filled
        // in below.
        byte[] data = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 0, 0, 0, 0, 0, 8, 6, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x10, 0, (byte)'I', (byte)'D', (byte)'A', (byte)'T'];
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(20), height);
        // A PNG checksum covers the chunk's type and data but not its length: 4 + 13 = 17 bytes
        // from offset 12. It must be computed after the size is written.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(29), TestPng.Crc32(data.AsSpan(12, 17)));
        return data;
    }

    /// <summary>
    /// Too wide by one pixel, too high only, and too large both ways: either side alone is enough
    /// for a refusal.
    /// </summary>
    [Theory]
    [InlineData(2049, 16)]
    [InlineData(16, 4096)]
    [InlineData(8000, 8000)]
    public void An_image_larger_than_the_limit_is_refused_from_its_header_before_any_decoding(int width, int height)
    {
        DecodedImage? image = ImageDecoder.Decode(PngHeaderOnly(width, height), ImageDecoder.MaxOutsideDimension, out string? error);

        Assert.Null(image);
        // The header alone would fail to decode; the size is what refuses it.
        Assert.Contains($"{width}x{height}", error, StringComparison.Ordinal);
        Assert.Contains("2048", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_downloaded_image_over_the_outside_limit_gives_no_texture_and_a_log_line()
    {
        using World world = TestWorld.Create();
        using var handler = new BytesHandler(PngHeaderOnly(4096, 4096));
        world.SetService(new WebClient(world, handler));

        WebRequest request = world.Web.GetTexture("https://example.invalid/huge.png");
        world.StepUntil(() => request.IsDone, "the download completing", maxFrames: 20);
        Assert.Null(request.Texture);
        Assert.Contains("4096x4096", request.Error, StringComparison.Ordinal);
        // The log line must name the file, so that the refused download can be found.
        Assert.True(world.Log.Contains("huge.png", LogLevel.Warning));
    }

    private sealed class BytesHandler(byte[] body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new ByteArrayContent(body) });
    }
}
