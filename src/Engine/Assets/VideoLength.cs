using System.Buffers.Binary;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// Reads a video's length in seconds from its file without decoding it: MP4, M4V and MOV from the movie
/// header's duration over its time scale; WebM from the segment information's duration times its time
/// code scale.
/// </summary>
internal static class VideoLength
{
    private const uint EbmlHeader = 0x1A45DFA3;
    private const uint Segment = 0x18538067;
    private const uint SegmentInfo = 0x1549A966;
    private const uint TimecodeScale = 0x2AD7B1;
    private const uint Duration = 0x4489;

    /// <summary>The length, or none when the format is not one of these or the file is damaged.</summary>
    public static float? Read(ReadOnlySpan<byte> data, string extension)
    {
        if (extension.Equals(".webm", StringComparison.OrdinalIgnoreCase))
        {
            return ReadWebm(data);
        }

        return extension.Equals(".mp4", StringComparison.OrdinalIgnoreCase) || extension.Equals(".m4v", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".mov", StringComparison.OrdinalIgnoreCase)
            ? ReadIsoMedia(data)
            : null;
    }

    private static float? ReadIsoMedia(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> movie = FindBox(data, "moov"u8);
        ReadOnlySpan<byte> header = movie.IsEmpty ? default : FindBox(movie, "mvhd"u8);
        if (header.Length < 20)
        {
            return null;
        }

        byte version = header[0];
        uint scale;
        ulong duration;
        if (version == 1)
        {
            if (header.Length < 32)
            {
                return null;
            }

            scale = BinaryPrimitives.ReadUInt32BigEndian(header[20..]);
            duration = BinaryPrimitives.ReadUInt64BigEndian(header[24..]);
        }
        else
        {
            scale = BinaryPrimitives.ReadUInt32BigEndian(header[12..]);
            duration = BinaryPrimitives.ReadUInt32BigEndian(header[16..]);
        }

        return scale == 0 ? null : (float)(duration / (double)scale);
    }

    /// <summary>The body of the first box of that type among the boxes laid out in <paramref name="data"/>.</summary>
    private static ReadOnlySpan<byte> FindBox(ReadOnlySpan<byte> data, ReadOnlySpan<byte> type)
    {
        int at = 0;
        while (at + 8 <= data.Length)
        {
            ulong size = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            int headerLength = 8;
            if (size == 1)
            {
                if (at + 16 > data.Length)
                {
                    return default;
                }

                size = BinaryPrimitives.ReadUInt64BigEndian(data[(at + 8)..]);
                headerLength = 16;
            }
            else if (size == 0)
            {
                size = (ulong)(data.Length - at);
            }

            if (size < (ulong)headerLength || size > (ulong)(data.Length - at))
            {
                return default;
            }

            if (data.Slice(at + 4, 4).SequenceEqual(type))
            {
                return data.Slice(at + headerLength, (int)size - headerLength);
            }

            at += (int)size;
        }

        return default;
    }

    private static float? ReadWebm(ReadOnlySpan<byte> data)
    {
        if (!TryElement(data, 0, out uint id, out int body, out long size) || id != EbmlHeader)
        {
            return null;
        }

        int at = Skip(data, body, size);
        while (at < data.Length && TryElement(data, at, out id, out body, out size))
        {
            if (id == Segment)
            {
                return ReadSegmentInfo(data, body, size < 0 ? data.Length : (int)Math.Min(data.Length, body + size));
            }

            at = Skip(data, body, size);
        }

        return null;
    }

    private static float? ReadSegmentInfo(ReadOnlySpan<byte> data, int from, int end)
    {
        int at = from;
        while (at < end && TryElement(data, at, out uint id, out int body, out long size) && size >= 0)
        {
            if (id == SegmentInfo)
            {
                return ReadDuration(data.Slice(body, (int)Math.Min(size, data.Length - body)));
            }

            at = Skip(data, body, size);
        }

        return null;
    }

    private static float? ReadDuration(ReadOnlySpan<byte> info)
    {
        double scale = 1_000_000; // nanoseconds per time code unit unless the file says otherwise
        double? duration = null;
        int at = 0;
        while (at < info.Length && TryElement(info, at, out uint id, out int body, out long size) && size >= 0 && body + size <= info.Length)
        {
            ReadOnlySpan<byte> value = info.Slice(body, (int)size);
            if (id == TimecodeScale && size is > 0 and <= 8)
            {
                ulong whole = 0;
                foreach (byte b in value)
                {
                    whole = (whole << 8) | b;
                }

                scale = whole;
            }
            else if (id == Duration && size == 4)
            {
                duration = BinaryPrimitives.ReadSingleBigEndian(value);
            }
            else if (id == Duration && size == 8)
            {
                duration = BinaryPrimitives.ReadDoubleBigEndian(value);
            }

            at = body + (int)size;
        }

        return duration is { } units && double.IsFinite(units) && units >= 0 ? (float)(units * scale / 1e9) : null;
    }

    private static int Skip(ReadOnlySpan<byte> data, int body, long size) => size < 0 ? data.Length : (int)Math.Min(data.Length, body + size);

    /// <summary>An element's id (its marker bits kept), where its body starts, and its size (-1 when unknown).</summary>
    private static bool TryElement(ReadOnlySpan<byte> data, int at, out uint id, out int body, out long size)
    {
        id = 0;
        body = 0;
        size = 0;
        if (!TryVarInt(data, at, keepMarker: true, out ulong rawId, out int idLength, out _) || idLength > 4
            || !TryVarInt(data, at + idLength, keepMarker: false, out ulong rawSize, out int sizeLength, out bool unknown))
        {
            return false;
        }

        id = (uint)rawId;
        body = at + idLength + sizeLength;
        size = unknown ? -1 : rawSize > int.MaxValue ? int.MaxValue : (long)rawSize;
        return body <= data.Length;
    }

    private static bool TryVarInt(ReadOnlySpan<byte> data, int at, bool keepMarker, out ulong value, out int length, out bool allOnes)
    {
        value = 0;
        length = 0;
        allOnes = false;
        if (at >= data.Length || data[at] == 0)
        {
            return false;
        }

        byte first = data[at];
        length = System.Numerics.BitOperations.LeadingZeroCount((uint)first) - 23;
        if (at + length > data.Length)
        {
            return false;
        }

        int markerBit = 8 - length;
        value = keepMarker ? first : (ulong)(first & ((1 << markerBit) - 1));
        allOnes = (first | ~((1 << markerBit) - 1) & 0xFF) == 0xFF;
        for (int i = 1; i < length; i++)
        {
            value = (value << 8) | data[at + i];
            allOnes &= data[at + i] == 0xFF;
        }

        return true;
    }
}
