using System.Buffers.Binary;
using System.IO.Compression;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// A zip archive whose entries are read without trusting what they declare. The archive's own entry stream
/// stops at the size an entry declares and checks no checksum, so an entry's data is inflated here from its
/// place in the file: an entry whose data does not end at its declared size, or whose checksum differs, is
/// refused with an <see cref="InvalidDataException"/> naming it, and never more than its declared size (plus
/// one byte) is inflated.
/// </summary>
public sealed class ZipEntries : IDisposable
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const int LocalHeaderLength = 30;
    private const ushort Stored = 0;
    private const ushort Deflated = 8;

    private readonly FileStream file;
    private readonly ZipArchive archive;
    private readonly Dictionary<ZipArchiveEntry, ZipEntryPlace> places = new(ReferenceEqualityComparer.Instance);

    private ZipEntries(FileStream file, ZipArchive archive)
    {
        this.file = file;
        this.archive = archive;
        IReadOnlyList<ZipEntryPlace> listed = ZipDirectory.Read(file);
        int index = 0;
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            // Both list the central directory in its order; an entry whose record disagrees is never read.
            if (index < listed.Count && listed[index].Matches(entry))
            {
                places[entry] = listed[index];
            }

            index++;
        }
    }

    public IReadOnlyCollection<ZipArchiveEntry> Entries => archive.Entries;

    /// <summary>Opens the archive at <paramref name="path"/>; a file that is not a zip archive throws <see cref="InvalidDataException"/>.</summary>
    public static ZipEntries Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            var archive = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
            try
            {
                return new ZipEntries(file, archive);
            }
            catch
            {
                archive.Dispose();
                throw;
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public ZipArchiveEntry? GetEntry(string name) => archive.GetEntry(name);

    /// <summary>
    /// The entry's bytes: at most <paramref name="maxBytes"/>, and exactly what the entry declares. An entry
    /// declaring more, whose data ends before or runs on past what it declares, or whose checksum differs, is
    /// refused with an <see cref="InvalidDataException"/> before more than that is held in memory.
    /// </summary>
    public byte[] ReadAll(ZipArchiveEntry entry, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(entry);
        long declared = entry.Length;
        if (declared > maxBytes || declared > Array.MaxLength)
        {
            throw Refused(entry, $"declares {declared} bytes, over the cap of {maxBytes}");
        }

        if (!places.TryGetValue(entry, out ZipEntryPlace place))
        {
            throw Refused(entry, "is not where the archive's directory places it");
        }

        if (place.IsEncrypted)
        {
            throw Refused(entry, "is encrypted");
        }

        using Stream data = OpenData(entry, place);
        byte[] bytes = new byte[declared];
        int filled = 0;
        while (filled < bytes.Length)
        {
            int read = data.Read(bytes, filled, bytes.Length - filled);
            if (read == 0)
            {
                throw Refused(entry, $"holds fewer than the {declared} bytes it declares");
            }

            filled += read;
        }

        Span<byte> probe = stackalloc byte[1];
        if (data.Read(probe) != 0)
        {
            throw Refused(entry, $"holds more than the {declared} bytes it declares");
        }

        if (ZipChecksum.Of(bytes) != entry.Crc32)
        {
            throw Refused(entry, "does not match its checksum");
        }

        return bytes;
    }

    public void Dispose()
    {
        archive.Dispose();
        file.Dispose();
    }

    private static InvalidDataException Refused(ZipArchiveEntry entry, string problem) => new($"the entry '{entry.FullName}' {problem}");

    private Stream OpenData(ZipArchiveEntry entry, ZipEntryPlace place)
    {
        Span<byte> header = stackalloc byte[LocalHeaderLength];
        if (place.LocalHeaderOffset < 0 || place.LocalHeaderOffset > file.Length - LocalHeaderLength)
        {
            throw Refused(entry, "is not where the archive's directory places it");
        }

        file.Position = place.LocalHeaderOffset;
        file.ReadExactly(header);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalHeaderSignature)
        {
            throw Refused(entry, "is not where the archive's directory places it");
        }

        long start = place.LocalHeaderOffset + LocalHeaderLength + BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) + BinaryPrimitives.ReadUInt16LittleEndian(header[28..]);
        var window = new StreamWindow(file, start, entry.CompressedLength);
        return place.Method switch
        {
            Stored => window,
            Deflated => new DeflateStream(window, CompressionMode.Decompress),
            _ => throw Refused(entry, $"is packed with method {place.Method}, which is not read"),
        };
    }
}
