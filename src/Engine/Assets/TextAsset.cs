using System.Text;

namespace PlayIsles.Engine.Assets;

/// <summary>A file's content as bytes and as UTF-8 text.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(World world, string name, byte[] bytes)
        : base(world, name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.bytes = bytes;
    }

    public TextAsset(World world, string name, string text)
        : this(world, name, Encoding.UTF8.GetBytes(text ?? string.Empty))
    {
        this.text = text ?? string.Empty;
    }

    /// <summary>The content decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= DecodeText(bytes);

    public ReadOnlySpan<byte> Bytes => bytes;

    public int Length => bytes.Length;

    /// <summary>The path it was loaded from, or none for one made in code.</summary>
    public string? AssetPath { get; internal set; }

    public byte[] GetBytes() => (byte[])bytes.Clone();

    public override string ToString() => Text;

    private static string DecodeText(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (span.StartsWith(bom))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
