using System.Runtime.InteropServices;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// An RGBA32 image held in memory. Pixel edits become visible to the host once <see cref="Apply"/>
/// raises <see cref="Version"/>; a texture that is not writable (a shared, loaded image) refuses edits
/// with a log line.
/// <para>
/// The texture keeps the rectangle its edits touched (<see cref="DirtyRect"/>), and each
/// <see cref="Apply"/> remembers it with the new version, so whoever shows the texture sends only what
/// changed since the version it last had (<see cref="ChangedSince"/>). The pixel setters mark only pixels
/// whose value changes. Writes through the <see cref="Pixels"/> and <see cref="Pixels32"/> views cannot be
/// seen: report them with <see cref="MarkDirty(RectInt)"/>; a view taken with nothing marked makes the next
/// <see cref="Apply"/> count the whole image as changed.
/// </para>
/// </summary>
public sealed class Texture : EngineObject
{
    private const int BytesPerPixel = 4;

    /// <summary>How many applies the texture remembers the rectangles of; a reader further behind gets the whole image.</summary>
    private const int RememberedApplies = 16;

    private readonly byte[] pixels;
    private readonly RectInt[] appliedRects = new RectInt[RememberedApplies];
    private RectInt dirty;
    private bool viewTaken;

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

    /// <summary>Rows bottom to top, four bytes a pixel, R G B A. Mark what you write with <see cref="MarkDirty(RectInt)"/>.</summary>
    public Span<byte> Pixels
    {
        get
        {
            viewTaken = true;
            return pixels;
        }
    }

    /// <summary>
    /// The pixels as 32-bit colours, rows bottom to top (pixel (x, y) at <c>y × Width + x</c>), without a copy.
    /// Mark what you write with <see cref="MarkDirty(RectInt)"/>.
    /// </summary>
    public Span<Color32> Pixels32
    {
        get
        {
            viewTaken = true;
            return MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan());
        }
    }

    /// <summary>The pixels for reading only (the host's view: taking it marks nothing).</summary>
    public ReadOnlySpan<byte> PixelData => pixels;

    /// <summary>The whole image as a rectangle.</summary>
    public RectInt Area => new(0, 0, Width, Height);

    /// <summary>The pixels the next <see cref="Apply"/> hands over as changed; empty when none.</summary>
    public RectInt DirtyRect => dirty.IsEmpty && viewTaken ? Area : dirty;

    /// <summary>Where the host finds the image (a resource or bundle path), if it came from one.</summary>
    public string? SourcePath { get; init; }

    /// <summary>Whether pixel edits are allowed; true for textures made in code.</summary>
    public bool IsWritable { get; init; } = true;

    /// <summary>Grows on every <see cref="Apply"/>: the host sends the changed pixels again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a rectangle (clipped to the image) to the pixels the next <see cref="Apply"/> hands over.</summary>
    public void MarkDirty(RectInt region) => dirty = dirty.Union(region.Intersect(Area));

    public void MarkDirty(int x, int y, int width, int height) => MarkDirty(new RectInt(x, y, width, height));

    /// <summary>
    /// The pixels the applies after <paramref name="version"/> changed: empty when it is the current version,
    /// the whole image when it is older than the texture remembers (or unknown).
    /// </summary>
    public RectInt ChangedSince(int version)
    {
        if (version == Version)
        {
            return default;
        }

        if (version > Version || version < 0 || Version - version > RememberedApplies)
        {
            return Area;
        }

        RectInt changed = default;
        for (int v = version + 1; v <= Version; v++)
        {
            changed = changed.Union(appliedRects[v % RememberedApplies]);
        }

        return changed;
    }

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

        if (Write(Offset(x, y), color))
        {
            MarkDirty(x, y, 1, 1);
        }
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

        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (int i = 0; i < colors.Length; i++)
        {
            if (Write(i * BytesPerPixel, colors[i]))
            {
                int x = i % Width;
                int y = i / Width;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }

        if (maxX >= 0)
        {
            MarkDirty(minX, minY, maxX - minX + 1, maxY - minY + 1);
        }
    }

    /// <summary>Copies as many pixels as fit into <paramref name="destination"/>, rows bottom to top; returns how many.</summary>
    public int GetPixels32(Span<Color32> destination)
    {
        ReadOnlySpan<Color32> source = MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan());
        int count = Math.Min(destination.Length, source.Length);
        source[..count].CopyTo(destination);
        return count;
    }

    /// <summary>Every pixel as 32-bit colours, rows bottom to top (a new array).</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[Width * Height];
        GetPixels32(result);
        return result;
    }

    /// <summary>
    /// Replaces every pixel; the span must hold exactly <c>Width × Height</c> colours, or nothing changes.
    /// Only the rectangle around the pixels that differ is marked, so writing back a whole working copy
    /// after a small edit hands over a small patch.
    /// </summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        if (!CheckWritable())
        {
            return;
        }

        if (colors.Length != Width * Height)
        {
            World.Log.Error($"SetPixels32 on texture '{Name}': {colors.Length} colours for {Width}x{Height} pixels; nothing changed.");
            return;
        }

        // Compared as whole 32-bit words, which the span helpers compare many at a time.
        ReadOnlySpan<uint> source = MemoryMarshal.Cast<Color32, uint>(colors);
        Span<uint> target = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        int minX = Width, minY = -1, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            ReadOnlySpan<uint> row = source.Slice(y * Width, Width);
            Span<uint> old = target.Slice(y * Width, Width);
            if (row.SequenceEqual(old))
            {
                continue;
            }

            int first = row.CommonPrefixLength(old);
            int last = Width - 1;
            while (row[last] == old[last])
            {
                last--;
            }

            minX = Math.Min(minX, first);
            maxX = Math.Max(maxX, last);
            minY = minY < 0 ? y : minY;
            maxY = y;
            row.Slice(first, last - first + 1).CopyTo(old[first..]);
        }

        if (maxY >= 0)
        {
            MarkDirty(minX, minY, maxX - minX + 1, maxY - minY + 1);
        }
    }

    /// <summary>
    /// Hands the edited pixels to the host: the version grows and remembers the pixels changed since the
    /// last apply (the whole image when a pixel view was taken and nothing was marked).
    /// </summary>
    public void Apply()
    {
        RectInt changed = DirtyRect;
        Version++;
        appliedRects[Version % RememberedApplies] = changed;
        World.NoteDrawChange();
        dirty = default;
        viewTaken = false;
    }

    private int Offset(int x, int y) => ((y * Width) + x) * BytesPerPixel;

    /// <summary>Writes one pixel; true when its value changed.</summary>
    private bool Write(int offset, Color color)
    {
        (byte r, byte g, byte b, byte a) = color.ToRgba32();
        if (pixels[offset] == r && pixels[offset + 1] == g && pixels[offset + 2] == b && pixels[offset + 3] == a)
        {
            return false;
        }

        pixels[offset] = r;
        pixels[offset + 1] = g;
        pixels[offset + 2] = b;
        pixels[offset + 3] = a;
        return true;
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
