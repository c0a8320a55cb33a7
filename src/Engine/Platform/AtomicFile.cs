using System.Text;

namespace PlayIsles.Engine.Platform;

/// <summary>
/// Replaces a file's content so that a crash at any moment leaves either the old content or the
/// new, never a mix: the data goes to a temporary file in the same folder, is flushed to disk, and
/// the temporary file is then renamed over the target.
/// </summary>
public static class AtomicFile
{
    private const string TemporaryMarker = ".tmp-";

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text ?? string.Empty));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, beforeCommit: null);

    /// <summary>True for the temporary files this class leaves behind when a write is cut short.</summary>
    public static bool IsTemporaryFile(string path) =>
        Path.GetFileName(path ?? string.Empty).Contains(TemporaryMarker, StringComparison.Ordinal);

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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
