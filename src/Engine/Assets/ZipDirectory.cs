using System.Buffers.Binary;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The records of a zip archive's central directory, in order, with the zip64 fields an archive over 4 GB
/// or 65,535 entries uses. A directory that breaks off gives the records read up to there.
/// </summary>
internal static class ZipDirectory
{
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const uint RecordSignature = 0x02014b50;
    private const int EndLength = 22;
    private const int Zip64LocatorLength = 20;
    private const int Zip64EndLength = 56;
    private const int RecordLength = 46;
    private const ushort Zip64Extra = 1;
    private const uint Escaped32 = uint.MaxValue;

    public static IReadOnlyList<ZipEntryPlace> Read(Stream archive)
    {
        if (!TryFindDirectory(archive, out long count, out long size, out long offset)
            || offset < 0 || size < 0 || size > Array.MaxLength || offset + size > archive.Length)
        {
            return [];
        }

        byte[] directory = new byte[size];
        archive.Position = offset;
        archive.ReadExactly(directory);
        var places = new List<ZipEntryPlace>();
        int at = 0;
        for (long i = 0; i < count && at + RecordLength <= directory.Length; i++)
        {
            ReadOnlySpan<byte> record = directory.AsSpan(at);
            if (BinaryPrimitives.ReadUInt32LittleEndian(record) != RecordSignature)
            {
                break;
            }

            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(record[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(record[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(record[32..]);
            int next = at + RecordLength + nameLength + extraLength + commentLength;
            if (next > directory.Length)
            {
                break;
            }

            long length = BinaryPrimitives.ReadUInt32LittleEndian(record[24..]);
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(record[20..]);
            long localHeader = BinaryPrimitives.ReadUInt32LittleEndian(record[42..]);
            ReadZip64Fields(record.Slice(RecordLength + nameLength, extraLength), ref length, ref compressed, ref localHeader);
            places.Add(new ZipEntryPlace(
                localHeader,
                BinaryPrimitives.ReadUInt16LittleEndian(record[10..]),
                BinaryPrimitives.ReadUInt16LittleEndian(record[8..]),
                BinaryPrimitives.ReadUInt32LittleEndian(record[16..]),
                compressed,
                length));
            at = next;
        }

        return places;
    }

    private static bool TryFindDirectory(Stream archive, out long count, out long size, out long offset)
    {
        count = size = offset = 0;
        long tailLength = Math.Min(archive.Length, EndLength + ushort.MaxValue);
        byte[] tail = new byte[tailLength];
        archive.Position = archive.Length - tailLength;
        archive.ReadExactly(tail);
        int end = -1;
        for (int at = tail.Length - EndLength; at >= 0; at--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at)) == EndSignature)
            {
                end = at;
                break;
            }
        }

        if (end < 0)
        {
            return false;
        }

        ReadOnlySpan<byte> record = tail.AsSpan(end);
        count = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        size = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
        offset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        bool escaped = count == ushort.MaxValue || size == Escaped32 || offset == Escaped32;
        int locator = end - Zip64LocatorLength;
        if (!escaped || locator < 0 || BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(locator)) != Zip64LocatorSignature)
        {
            return true;
        }

        long zip64End = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(locator + 8));
        if (zip64End < 0 || zip64End + Zip64EndLength > archive.Length)
        {
            return false;
        }

        byte[] zip64 = new byte[Zip64EndLength];
        archive.Position = zip64End;
        archive.ReadExactly(zip64);
        if (BinaryPrimitives.ReadUInt32LittleEndian(zip64) != Zip64EndSignature)
        {
            return false;
        }

        count = BinaryPrimitives.ReadInt64LittleEndian(zip64.AsSpan(32));
        size = BinaryPrimitives.ReadInt64LittleEndian(zip64.AsSpan(40));
        offset = BinaryPrimitives.ReadInt64LittleEndian(zip64.AsSpan(48));
        return true;
    }

    /// <summary>The zip64 extra field holds, in this order, each of the three values its record escapes.</summary>
    private static void ReadZip64Fields(ReadOnlySpan<byte> extra, ref long length, ref long compressed, ref long localHeader)
    {
        while (extra.Length >= 4)
        {
            ushort id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            int fieldLength = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            if (4 + fieldLength > extra.Length)
            {
                return;
            }

            if (id == Zip64Extra)
            {
                ReadOnlySpan<byte> values = extra.Slice(4, fieldLength);
                Take(ref values, ref length);
                Take(ref values, ref compressed);
                Take(ref values, ref localHeader);
                return;
            }

            extra = extra[(4 + fieldLength)..];
        }
    }

    private static void Take(ref ReadOnlySpan<byte> values, ref long value)
    {
        if (value != Escaped32 || values.Length < 8)
        {
            return;
        }

        value = BinaryPrimitives.ReadInt64LittleEndian(values);
        values = values[8..];
    }
}
