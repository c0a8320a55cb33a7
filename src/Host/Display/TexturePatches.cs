using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Display;

/// <summary>
/// The textures the page draws from pixels the host sends rather than from an image file: textures made
/// at run time (no source file) and textures edited since they were loaded. A texture is sent whole in the
/// first frame it is drawn, then as patches of what changed since the version the page last had; one no
/// longer drawn is released, so the page can drop its copy (drawn again, it is sent whole again).
/// <para>
/// Section layout (it ends every keyframe and delta): u16 released count and their u32 texture ids; u16
/// patch count and per patch u32 texture id, u32 version, u16 texture width, u16 texture height, u16 x,
/// u16 y, u16 width, u16 height (the rectangle in image pixels from the top-left), then width × height × 4
/// bytes of RGBA, top row first. A keyframe releases nothing and carries every texture whole: the page
/// drops the pixel textures it does not name.
/// </para>
/// </summary>
internal sealed class TexturePatches
{
    /// <summary>Textures wider or taller than this are not sent (a whole one would be 64 MB); they draw as shapes.</summary>
    public const int MaxSide = 4096;

    private readonly Dictionary<int, Entry> entries = [];
    private readonly List<Entry> used = [];
    private readonly List<int> released = [];
    private readonly List<int> dropped = [];
    private long frame;
    private bool warnedTooLarge;

    /// <summary>Whether this frame sends any pixels or releases any texture.</summary>
    public bool HasChanges
    {
        get
        {
            if (released.Count > 0)
            {
                return true;
            }

            foreach (Entry entry in used)
            {
                if (!entry.Patch.IsEmpty)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a texture is drawn from sent pixels rather than fetched from its file.</summary>
    public static bool IsSentAsPixels(Texture texture) => string.IsNullOrEmpty(texture.SourcePath) || texture.Version > 0;

    public void BeginFrame()
    {
        frame++;
        used.Clear();
        released.Clear();
    }

    /// <summary>A frame whose picture is last frame's: the same textures drawn, no pixels sent, none released.</summary>
    public void ClearChanges()
    {
        released.Clear();
        foreach (Entry entry in used)
        {
            entry.Patch = default;
        }
    }

    /// <summary>The id to draw a pixel texture by (its instance id), noting it as drawn this frame; false for textures fetched from files.</summary>
    public bool TryUse(Texture? texture, World world, out int id)
    {
        id = 0;
        if (texture == null || !IsSentAsPixels(texture!))
        {
            return false;
        }

        if (texture!.Width > MaxSide || texture.Height > MaxSide)
        {
            if (!warnedTooLarge)
            {
                warnedTooLarge = true;
                world.Log.Warning($"Texture '{texture.Name}' is {texture.Width}x{texture.Height}; textures over {MaxSide} pixels a side are not sent to the page.");
            }

            return true;
        }

        id = texture.InstanceId;
        if (!entries.TryGetValue(id, out Entry? entry))
        {
            entry = new Entry(texture);
            entries.Add(id, entry);
        }

        if (entry.Seen != frame)
        {
            entry.Seen = frame;
            used.Add(entry);
        }

        return true;
    }

    /// <summary>Works out each drawn texture's patch and the textures released; call after the walk.</summary>
    public void EndFrame()
    {
        foreach (Entry entry in used)
        {
            Texture texture = entry.Texture;
            entry.Patch = entry.Sent ? texture.ChangedSince(entry.SentVersion) : texture.Area;
            entry.Sent = true;
            entry.SentVersion = texture.Version;
        }

        dropped.Clear();
        foreach (Entry entry in entries.Values)
        {
            if (entry.Seen != frame)
            {
                dropped.Add(entry.Texture.InstanceId);
            }
        }

        foreach (int id in dropped)
        {
            entries.Remove(id);
            released.Add(id);
        }
    }

    /// <summary>Writes what changed since the last frame.</summary>
    public void WriteDelta(ByteWriter output)
    {
        output.WriteUInt16((ushort)released.Count);
        foreach (int id in released)
        {
            output.WriteInt32(id);
        }

        int count = 0;
        foreach (Entry entry in used)
        {
            count += entry.Patch.IsEmpty ? 0 : 1;
        }

        output.WriteUInt16((ushort)count);
        foreach (Entry entry in used)
        {
            if (!entry.Patch.IsEmpty)
            {
                WritePatch(output, entry.Texture, entry.Patch);
            }
        }
    }

    /// <summary>Writes every drawn texture whole.</summary>
    public void WriteKeyframe(ByteWriter output)
    {
        output.WriteUInt16(0);
        output.WriteUInt16((ushort)used.Count);
        foreach (Entry entry in used)
        {
            WritePatch(output, entry.Texture, entry.Texture.Area);
        }
    }

    /// <summary>One patch: the rectangle's rows, top row first, as the page's image data wants them.</summary>
    private static void WritePatch(ByteWriter output, Texture texture, RectInt rect)
    {
        output.WriteInt32(texture.InstanceId);
        output.WriteInt32(texture.Version);
        output.WriteUInt16((ushort)texture.Width);
        output.WriteUInt16((ushort)texture.Height);
        output.WriteUInt16((ushort)rect.X);
        output.WriteUInt16((ushort)(texture.Height - rect.YMax));
        output.WriteUInt16((ushort)rect.Width);
        output.WriteUInt16((ushort)rect.Height);
        ReadOnlySpan<byte> pixels = texture.PixelData;
        int stride = texture.Width * 4;
        for (int row = rect.YMax - 1; row >= rect.Y; row--)
        {
            output.WriteBytes(pixels.Slice((row * stride) + (rect.X * 4), rect.Width * 4));
        }
    }

    private sealed class Entry(Texture texture)
    {
        public Texture Texture { get; } = texture;

        public long Seen { get; set; }

        public bool Sent { get; set; }

        public int SentVersion { get; set; }

        /// <summary>This frame's rectangle to send, in texture pixels from the bottom-left; empty when nothing changed.</summary>
        public RectInt Patch { get; set; }
    }
}
