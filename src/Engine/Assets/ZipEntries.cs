using System.IO.Compression;

namespace PlayIsles.Engine.Assets;

/// <summary>Reading zip entries without trusting the sizes they declare.</summary>
public static class ZipEntries
{
    /// <summary>
    /// The entry's bytes: at most <paramref name="maxBytes"/>, and no more than the entry declares. An entry
    /// declaring more, or whose data runs on past what it declares, is refused with an
    /// <see cref="InvalidDataException"/> before more than that is held in memory.
    /// </summary>
    public static byte[] ReadAll(ZipArchiveEntry entry, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(entry);
        long declared = entry.Length;
        if (declared > maxBytes || declared > Array.MaxLength)
        {
            throw new InvalidDataException($"the entry '{entry.FullName}' declares {declared} bytes, over the cap of {maxBytes}");
        }

        byte[] data = new byte[declared];
        using Stream stream = entry.Open();
        int filled = 0;
        while (filled < data.Length)
        {
            int read = stream.Read(data, filled, data.Length - filled);
            if (read == 0)
            {
                throw new InvalidDataException($"the entry '{entry.FullName}' holds fewer than the {declared} bytes it declares");
            }

            filled += read;
        }

        Span<byte> probe = stackalloc byte[1];
        if (stream.Read(probe) != 0)
        {
            throw new InvalidDataException($"the entry '{entry.FullName}' holds more than the {declared} bytes it declares");
        }

        return data;
    }
}
