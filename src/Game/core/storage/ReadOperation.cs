/*
 * Runs one storage read as a routine: Read, started on a host by Start or stepped by the caller,
 * looks the text up through StorageManager, and Finish publishes it. Set the callback before the
 * read finishes, since one registered later is not called.
 */
using System.Collections;
using System.Text;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

/// <summary>
/// The frame-stepped form of a storage read: the writable root, the built-in resource, then the
/// shipped copy (a plain folder on this platform), else the default.
/// </summary>
public sealed class ReadOperation
{
    public string file;
    /// <summary>
    /// Holds the default until Finish stores the result.
    /// </summary>
    public string? data;
    private Action<string?>? _action;

    public ReadOperation(string file, string? defaultValue)
    {
        this.file = file;
        data = defaultValue;
    }

    public bool isComplete { get; private set; }

    public ReadOperation OnComplete(Action<string?> action)
    {
        _action = action;
        return this;
    }

    public ReadOperation Start(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.StartRoutine(Read());
        return this;
    }

    public IEnumerator Read()
    {
        // Passing null rather than the default lets a miss be told from found text, so the shipped
        // copy still gets its turn.
        string? text = StorageManager.ReadNow(file, null);
        if (text is not null)
        {
            Finish(text);
            yield break;
        }

        string? path = StorageManager.IsFileExist(file)
            ? StorageManager.Resolve(StorageManager.ExternalLocation, file, quiet: true)
            : null;
        // IsFileExist is also true for a name only the shipped root holds, so the writable path is
        // checked again here.
        if (path is null || !File.Exists(path))
        {
            path = StorageManager.Resolve(StorageManager.InternalLocation, file, quiet: true);
        }

        string? read = null;
        if (path is not null && AtomicFile.IsTooLarge(path))
        {
            Log.Error($"Shipped storage file '{path}' is larger than {AtomicFile.MaxSavedFileBytes} bytes and is not read.");
        }
        else if (path is not null && File.Exists(path))
        {
            try
            {
                read = File.ReadAllText(path, Encoding.UTF8);
            }
            catch (IOException ex)
            {
                Log.Exception(ex, $"reading {path}");
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Exception(ex, $"reading {path}");
            }
        }

        // Only null falls back: an empty shipped file gives "", not the default.
        Finish(read ?? data);
    }

    private void Finish(string? text)
    {
        // Both members are set before the callback, which may read them.
        data = text;
        isComplete = true;
        _action?.Invoke(data);
    }
}
