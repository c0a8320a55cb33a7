using System.IO.Compression;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The entries of a zip archive. An entry whose path would leave the archive's folder when
/// extracted (a ".." step, a rooted or drive path) is refused with a log line and never served.
/// </summary>
internal sealed class ZipFiles : IAssetFiles
{
    private readonly ZipArchive archive;
    private readonly string archivePath;
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);

    public ZipFiles(string archivePath, Logger log)
    {
        this.archivePath = Path.GetFullPath(archivePath);
        archive = ZipFile.OpenRead(this.archivePath);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                continue;
            }

            if (!TryMakeSafePath(entry.FullName, out string path))
            {
                log.Warning($"Bundle '{Path.GetFileName(this.archivePath)}': entry '{entry.FullName}' leaves the bundle and is refused.");
                continue;
            }

            if (!seen.Add(path))
            {
                log.Warning($"Bundle '{Path.GetFileName(this.archivePath)}': entry '{entry.FullName}' repeats an earlier path and is ignored.");
                continue;
            }

            entries[path] = entry;
        }

        var paths = entries.Keys.ToList();
        paths.Sort(StringComparer.Ordinal);
        Paths = paths;
    }

    public IReadOnlyList<string> Paths { get; }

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

    public byte[] Read(string path)
    {
        ZipArchiveEntry entry = entries[path];
        using Stream stream = entry.Open();
        using var buffer = new MemoryStream(entry.Length is > 0 and < int.MaxValue ? (int)entry.Length : 0);
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    public string Locate(string path) => archivePath + "!/" + path;

    public void Dispose() => archive.Dispose();
}
