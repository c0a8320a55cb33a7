using System.Buffers.Binary;
using System.Text;

namespace PlayIsles.Host.Display;

/// <summary>A growable little-endian byte buffer, reused frame after frame so encoding allocates nothing in steady state.</summary>
public sealed class ByteWriter
{
    private byte[] buffer;

    public ByteWriter(int capacity = 4096)
    {
        buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), float.IsFinite(value) ? value : 0f);

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>Overwrites two bytes already written (a count known only after its items).</summary>
    public void PatchUInt16(int offset, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(offset, 2), value);

    /// <summary>Writes a UTF-8 string prefixed by its byte length, cut (at a character boundary) to <paramref name="maxBytes"/>.</summary>
    public void WriteString(ReadOnlySpan<char> text, int maxBytes = 1024)
    {
        int lengthAt = Length;
        WriteUInt16(0);
        int written = WriteUtf8(text, maxBytes);
        PatchUInt16(lengthAt, (ushort)written);
    }

    /// <summary>Appends UTF-8 text with no prefix, at most <paramref name="maxBytes"/> bytes; returns how many were written.</summary>
    public int WriteUtf8(ReadOnlySpan<char> text, int maxBytes)
    {
        if (text.IsEmpty || maxBytes <= 0)
        {
            return 0;
        }

        int needed = Encoding.UTF8.GetMaxByteCount(text.Length);
        Span<byte> target = Reserve(needed);
        int written = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (written + rune.Utf8SequenceLength > maxBytes)
            {
                break;
            }

            written += rune.EncodeToUtf8(target[written..]);
        }

        Length -= needed - written;
        return written;
    }

    private Span<byte> Reserve(int count)
    {
        if (Length + count > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        }

        Span<byte> span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
