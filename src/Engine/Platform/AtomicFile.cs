using System.Text;

namespace PlayIsles.Engine.Platform;

/// <summary>
/// Replaces a file's content so that a crash at any moment leaves either the old content or the
/// new, never a mix: the data goes to a temporary file in the same folder, is flushed to disk, and
/// the temporary file is then renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>The ending of files set aside because they could not be read.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// The largest saved file read back: far above anything play makes, so that a file grown past it
    /// (by a fault, or on purpose) is kept aside with a log line instead of being parsed.
    /// </summary>
    public const long MaxSavedFileBytes = 64L * 1024 * 1024;

    private const string TemporaryMarker = ".tmp-";

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text ?? string.Empty));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, beforeCommit: null);

    /// <summary>Whether a saved file is above <see cref="MaxSavedFileBytes"/> (false when it is missing).</summary>
    public static bool IsTooLarge(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length > MaxSavedFileBytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>True for the temporary files this class leaves behind when a write is cut short.</summary>
    public static bool IsTemporaryFile(string path) =>
        Path.GetFileName(path ?? string.Empty).Contains(TemporaryMarker, StringComparison.Ordinal);

    /// <summary>
    /// Moves a file that cannot be read out of the way, so that nothing written later replaces it:
    /// it becomes "name.yyyyMMddTHHmmssfffZ.unreadable" beside itself, a name nothing reads as saved
    /// data. Gives the new path, or none when the file is missing or cannot be moved.
    /// </summary>
    public static string? SetAside(string path, DateTime utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string aside = AsideName(path, utcNow);
        try
        {
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Keeps a copy of a file that was read in part only beside it, under the name
    /// <see cref="SetAside"/> would give it, so that the parts left out are not lost when the file is
    /// written again. Gives the copy's path, or none when the file is missing or cannot be copied.
    /// </summary>
    public static string? CopyAside(string path, DateTime utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string aside = AsideName(path, utcNow);
        try
        {
            File.Copy(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes cut short by a crash left in <paramref name="folder"/>
    /// (and below it when <paramref name="recursive"/>); only those whose target's name starts with
    /// <paramref name="targetPrefix"/> when one is given. Gives how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder, bool recursive, string? targetPrefix = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        int removed = 0;
        try
        {
            string pattern = (targetPrefix ?? string.Empty) + "*" + TemporaryMarker + "*";
            foreach (string file in Directory.EnumerateFiles(folder, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly))
            {
                if (IsTemporaryFile(file) && TryDelete(file))
                {
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they harm nothing but space.
        }

        return removed;
    }

    /// <summary>The write, with a hook run between the flush and the rename (tests use it to simulate a crash there).</summary>
    internal static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeCommit)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string fullPath = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder, Path.GetFileName(fullPath) + TemporaryMarker + Guid.NewGuid().ToString("N"));
        bool committed = false;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeCommit?.Invoke();
            File.Move(temporary, fullPath, overwrite: true);
            committed = true;
        }
        finally
        {
            if (!committed)
            {
                TryDelete(temporary);
            }
        }
    }

    private static string AsideName(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + "." + stamp + UnreadableSuffix;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = path + "." + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + UnreadableSuffix;
        }

        return aside;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
