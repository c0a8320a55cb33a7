using StbImageSharp;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// Turns image files (PNG, JPEG, BMP, TGA, GIF's first frame...) into texture pixels. Decoding
/// touches no world, so it may run on any thread; only making the <see cref="Texture"/> must happen
/// on the frame thread.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The largest width or height accepted, so a corrupt or hostile header cannot demand gigabytes.</summary>
    public const int MaxDimension = 16384;

    /// <summary>
    /// The largest width or height accepted from outside data (a download): 2048 × 2048 RGBA is already
    /// 16 MB, and nothing the game fetches needs more.
    /// </summary>
    public const int MaxOutsideDimension = 2048;

    /// <summary>Decodes <paramref name="data"/>; on failure returns none and says why in <paramref name="error"/>.</summary>
    public static DecodedImage? Decode(byte[] data, out string? error) => Decode(data, MaxDimension, out error);

    /// <summary>
    /// Decodes <paramref name="data"/> when its header declares at most <paramref name="maxDimension"/> pixels
    /// a side; the size is read from the header first, so a refused image is never decoded.
    /// </summary>
    public static DecodedImage? Decode(byte[] data, int maxDimension, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        error = null;
        if (data.Length == 0)
        {
            error = "the image data is empty";
            return null;
        }

        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                ImageInfo? info = ImageInfo.FromStream(header);
                if (info is not { } found)
                {
                    error = "the data is not an image of a known format";
                    return null;
                }

                int limit = Math.Clamp(maxDimension, 1, MaxDimension);
                if (found.Width <= 0 || found.Height <= 0 || found.Width > limit || found.Height > limit)
                {
                    error = $"the image is {found.Width}x{found.Height}, outside 1..{limit} pixels a side";
                    return null;
                }
            }

            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            return new DecodedImage(image.Width, image.Height, FlipRows(image.Data, image.Width, image.Height));
        }
#pragma warning disable CA1031 // the decoder reports corrupt data with plain exceptions
        catch (Exception ex)
#pragma warning restore CA1031
        {
            error = "the image could not be decoded: " + ex.Message;
            return null;
        }
    }

    /// <summary>Makes a texture of decoded pixels in the current world (call on the frame thread).</summary>
    public static Texture ToTexture(DecodedImage image, string name, bool writable = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        return new Texture(image.Width, image.Height, image.Rgba, name) { IsWritable = writable };
    }

    /// <summary>Image files store the top row first; textures keep the bottom row first.</summary>
    private static byte[] FlipRows(byte[] topDown, int width, int height)
    {
        int stride = width * 4;
        var bottomUp = new byte[topDown.Length];
        for (int row = 0; row < height; row++)
        {
            Buffer.BlockCopy(topDown, row * stride, bottomUp, (height - 1 - row) * stride, stride);
        }

        return bottomUp;
    }
}
