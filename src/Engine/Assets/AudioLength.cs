using System.Buffers.Binary;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// Reads a clip's length in seconds from its file: WAV from its format and data chunks, Ogg
/// (Vorbis, and Opus) from the last page's granule position over the sample rate. Nothing is decoded.
/// </summary>
internal static class AudioLength
{
    /// <summary>The length, or none when the format is not one of these or the file is damaged.</summary>
    public static float? Read(ReadOnlySpan<byte> data, string extension)
    {
        if (string.Equals(extension, ".wav", StringComparison.OrdinalIgnoreCase))
        {
            return ReadWave(data);
        }

        return string.Equals(extension, ".ogg", StringComparison.OrdinalIgnoreCase) ? ReadOgg(data) : null;
    }

    private static float? ReadWave(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }

        uint byteRate = 0;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 12 <= data.Length)
            {
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    return null;
                }

                // A streamed file may leave the size unset; then the data runs to the end of the file.
                long available = data.Length - body;
                long bytes = size == uint.MaxValue || size > available ? available : size;
                return (float)((double)bytes / byteRate);
            }

            long next = body + (long)size + (size & 1);
            if (next > data.Length)
            {
                return null;
            }

            at = (int)next;
        }

        return null;
    }

    private static float? ReadOgg(ReadOnlySpan<byte> data)
    {
        if (data.Length < 28 || !data[..4].SequenceEqual("OggS"u8))
        {
            return null;
        }

        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(14, 4));
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 19 > data.Length)
        {
            return null;
        }

        ReadOnlySpan<byte> head = data[packet..];
        uint sampleRate;
        long preSkip = 0;
        if (head[0] == 1 && head.Slice(1, 6).SequenceEqual("vorbis"u8))
        {
            sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(12, 4));
        }
        else if (head[..8].SequenceEqual("OpusHead"u8))
        {
            // Opus positions always count 48 kHz samples, less the encoder's pre-skip.
            sampleRate = 48000;
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head.Slice(10, 2));
        }
        else
        {
            return null;
        }

        if (sampleRate == 0)
        {
            return null;
        }

        for (int at = data.Length - 27; at >= 0; at--)
        {
            if (data[at] != (byte)'O' || !data.Slice(at, 4).SequenceEqual("OggS"u8) || data[at + 4] != 0)
            {
                continue;
            }

            long granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(at + 6, 8));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 14, 4));
            if (pageSerial == serial && granule >= 0)
            {
                return (float)((double)Math.Max(0, granule - preSkip) / sampleRate);
            }
        }

        return null;
    }
}
