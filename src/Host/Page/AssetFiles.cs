using System.IO.Compression;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Host.Page;

/// <summary>
/// Reads the file behind an asset's source path (a file, or "archive.zip!/entry" for an asset inside a
/// zipped bundle), only when it lies inside the asset folders and is not larger than <see cref="MaxBytes"/>.
/// </summary>
public sealed class AssetFiles
{
    public const long MaxBytes = 64L * 1024 * 1024;

    private const string ArchiveSeparator = "!/";

    private readonly string[] roots;

    public AssetFiles(IEnumerable<string> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        this.roots = [.. roots.Select(Path.GetFullPath)];
    }

    public IReadOnlyList<string> Roots => roots;

    /// <summary>The bytes of the asset file, or none when it is missing, too large or outside the asset folders.</summary>
    public byte[]? Read(string sourcePath)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        int separator = sourcePath.IndexOf(ArchiveSeparator, StringComparison.Ordinal);
        try
        {
            return separator < 0
                ? ReadFile(sourcePath)
                : ReadEntry(sourcePath[..separator], sourcePath[(separator + ArchiveSeparator.Length)..]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private byte[]? ReadFile(string path)
    {
        if (!SafePath.IsInsideAny(path, roots) || !File.Exists(path) || new FileInfo(path).Length > MaxBytes)
        {
            return null;
        }

        return File.ReadAllBytes(path);
    }

    private byte[]? ReadEntry(string archivePath, string entryName)
    {
        if (!SafePath.IsInsideAny(archivePath, roots) || !File.Exists(archivePath))
        {
            return null;
        }

        using ZipEntries archive = ZipEntries.Open(archivePath);
        ZipArchiveEntry? entry = archive.GetEntry(entryName);
        return entry is null || entry.Length > MaxBytes ? null : archive.ReadAll(entry, MaxBytes);
    }
}
