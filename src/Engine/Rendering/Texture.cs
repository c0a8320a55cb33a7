using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// An RGBA32 image held in memory. Pixel edits become visible to the host once <see cref="Apply"/>
/// raises <see cref="Version"/>; a texture that is not writable (a shared, loaded image) refuses edits
/// with a log line.
/// </summary>
public sealed class Texture : EngineObject
{
    private const int BytesPerPixel = 4;

    private readonly byte[] pixels;

    public Texture(int width, int height, string name = "Texture")
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new byte[width * height * BytesPerPixel];
    }

    public Texture(int width, int height, byte[] rgba, string name = "Texture")
        : this(width, height, name)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != pixels.Length)
        {
            throw new ArgumentException("Pixel data does not match the texture size.", nameof(rgba));
        }

        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows bottom to top, four bytes a pixel.</summary>
    public Span<byte> Pixels => pixels;

    /// <summary>Where the host finds the image (a resource or bundle path), if it came from one.</summary>
    public string? SourcePath { get; init; }

    /// <summary>Whether pixel edits are allowed; true for textures made in code.</summary>
    public bool IsWritable { get; init; } = true;

    /// <summary>Grows on every <see cref="Apply"/>: the host uploads the pixels again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel at (x, y), x from the left and y from the bottom; coordinates outside the image are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int offset = Offset(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return Color.FromRgba32(pixels[offset], pixels[offset + 1], pixels[offset + 2], pixels[offset + 3]);
    }

    /// <summary>Sets one pixel (channels clamped and rounded to 8 bits); outside the image nothing changes.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (!CheckWritable() || x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        Write(Offset(x, y), color);
    }

    /// <summary>Every pixel, rows bottom to top.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        GetPixels(result);
        return result;
    }

    /// <summary>Copies as many pixels as fit into <paramref name="destination"/>, rows bottom to top; returns how many.</summary>
    public int GetPixels(Span<Color> destination)
    {
        int count = Math.Min(destination.Length, Width * Height);
        for (int i = 0; i < count; i++)
        {
            int offset = i * BytesPerPixel;
            destination[i] = Color.FromRgba32(pixels[offset], pixels[offset + 1], pixels[offset + 2], pixels[offset + 3]);
        }

        return count;
    }

    /// <summary>Replaces every pixel; the span must hold exactly <c>Width × Height</c> colours, or nothing changes.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (!CheckWritable())
        {
            return;
        }

        if (colors.Length != Width * Height)
        {
            World.Log.Error($"SetPixels on texture '{Name}': {colors.Length} colours for {Width}x{Height} pixels; nothing changed.");
            return;
        }

        for (int i = 0; i < colors.Length; i++)
        {
            Write(i * BytesPerPixel, colors[i]);
        }
    }

    /// <summary>Hands the edited pixels to the host.</summary>
    public void Apply() => Version++;

    private int Offset(int x, int y) => ((y * Width) + x) * BytesPerPixel;

    private void Write(int offset, Color color)
    {
        (byte r, byte g, byte b, byte a) = color.ToRgba32();
        pixels[offset] = r;
        pixels[offset + 1] = g;
        pixels[offset + 2] = b;
        pixels[offset + 3] = a;
    }

    private bool CheckWritable()
    {
        if (IsWritable)
        {
            return true;
        }

        World.Log.Error($"Texture '{Name}' is not writable; the pixel edit was ignored.");
        return false;
    }
}
