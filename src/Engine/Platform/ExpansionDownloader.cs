namespace PlayIsles.Engine.Platform;

/// <summary>
/// The store's expansion-data downloader: whether the platform offers one, the path of the main
/// expansion file (none while it is missing) and a fetch. By default there is none; a host or a
/// test installs one with <see cref="World.SetService{T}"/>.
/// </summary>
public sealed class ExpansionDownloader
{
    public ExpansionDownloader(bool isAvailable = false, string? mainPath = null)
    {
        IsAvailable = isAvailable;
        MainPath = mainPath;
    }

    public bool IsAvailable { get; }

    /// <summary>The main expansion file's path, or none when it is missing.</summary>
    public string? MainPath { get; set; }

    /// <summary>How many fetches were asked for.</summary>
    public int FetchCount { get; private set; }

    /// <summary>What a fetch does on this platform (nothing by default).</summary>
    public Action? OnFetch { get; set; }

    public void Fetch()
    {
        FetchCount++;
        OnFetch?.Invoke();
    }
}
