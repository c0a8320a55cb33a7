using System.IO.Compression;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The entries of a zip archive. An entry whose path would leave the archive's folder when
/// extracted (a ".." step, a rooted or drive path) is refused with a log line and never served.
/// Sizes are capped: an entry declaring more than <see cref="MaxEntryBytes"/> is refused with a log line,
/// an archive whose entries declare more than <see cref="MaxBundleBytes"/> together does not open, and an
/// entry is read only up to what it declares (one whose data ends elsewhere or fails its checksum is
/// refused when it is read, see <see cref="ZipEntries"/>), so a small archive can never unpack into more
/// memory than those caps.
/// </summary>
internal sealed class ZipFiles : IAssetFiles
{
    /// <summary>The largest entry: far above any picture, clip or video a bundle ships.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>The most all entries of one archive may declare together.</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    private readonly ZipEntries archive;
    private readonly string archivePath;
    private readonly long maxEntryBytes;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);

    public ZipFiles(string archivePath, Logger log, long maxEntryBytes = MaxEntryBytes, long maxBundleBytes = MaxBundleBytes)
    {
        this.archivePath = Path.GetFullPath(archivePath);
        this.maxEntryBytes = maxEntryBytes;
        archive = ZipEntries.Open(this.archivePath);
        try
        {
            ListEntries(log, maxBundleBytes);
        }
        catch
        {
            archive.Dispose();
            throw;
        }

        var paths = entries.Keys.ToList();
        paths.Sort(StringComparer.Ordinal);
        Paths = paths;
    }

    public IReadOnlyList<string> Paths { get; }

    private string FileName => Path.GetFileName(archivePath);

    private void ListEntries(Logger log, long maxBundleBytes)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0;
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                continue;
            }

            if (entry.Length > maxEntryBytes)
            {
                log.Warning($"Bundle '{FileName}': entry '{entry.FullName}' declares {entry.Length} bytes, over the cap of {maxEntryBytes}, and is refused.");
                continue;
            }

            total += entry.Length;
            if (total > maxBundleBytes)
            {
                throw new InvalidDataException($"its entries declare more than the cap of {maxBundleBytes} bytes");
            }

            if (!TryMakeSafePath(entry.FullName, out string path))
            {
                log.Warning($"Bundle '{FileName}': entry '{entry.FullName}' leaves the bundle and is refused.");
                continue;
            }

            if (!seen.Add(path))
            {
                log.Warning($"Bundle '{FileName}': entry '{entry.FullName}' repeats an earlier path and is ignored.");
                continue;
            }

            entries[path] = entry;
        }
    }

    /// <summary>A relative path that stays inside the archive's folder, normalised; false for "..", rooted and drive paths.</summary>
    public static bool TryMakeSafePath(string entryName, out string path)
    {
        path = string.Empty;
        if (string.IsNullOrEmpty(entryName) || entryName.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }

        string slashed = entryName.Replace('\\', '/');
        if (slashed.StartsWith('/') || (slashed.Length >= 2 && slashed[1] == ':') || Path.IsPathRooted(slashed))
        {
            return false;
        }

        foreach (string step in slashed.Split('/'))
        {
            if (step == ".." || step.Contains(':', StringComparison.Ordinal))
            {
                return false;
            }
        }

        path = AssetFileNames.Normalize(slashed);
        return path.Length > 0;
    }

    public byte[] Read(string path) => archive.ReadAll(entries[path], maxEntryBytes);

    public long Length(string path) => entries[path].Length;

    public string Locate(string path) => archivePath + "!/" + path;

    public void Dispose() => archive.Dispose();
}
