using System.IO.Compression;

namespace PlayIsles.Engine.Assets;

/// <summary>Where an entry's local header lies and how its data is packed, as the archive's central directory records it.</summary>
internal readonly record struct ZipEntryPlace(long LocalHeaderOffset, ushort Method, ushort Flags, uint Crc32, long CompressedLength, long Length)
{
    public bool IsEncrypted => (Flags & 1) != 0;

    /// <summary>Whether this is the record the archive read for <paramref name="entry"/>.</summary>
    public bool Matches(ZipArchiveEntry entry) =>
        entry.Crc32 == Crc32 && entry.CompressedLength == CompressedLength && entry.Length == Length;
}
