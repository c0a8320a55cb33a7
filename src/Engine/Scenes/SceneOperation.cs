namespace PlayIsles.Engine;

/// <summary>An asynchronous scene load or unload, polled each frame.</summary>
public sealed class SceneOperation : IAsyncOperation
{
    internal SceneOperation(string sceneName, bool isUnload)
    {
        SceneName = sceneName;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public bool IsUnload { get; }

    public bool IsDone { get; private set; }

    public float Progress { get; internal set; }

    /// <summary>Why the operation failed (an unknown scene, a failing builder); none on success.</summary>
    public string? Error { get; private set; }

    public Scene? Scene { get; internal set; }

    /// <summary>Raised once, on the frame the operation completes.</summary>
    public event Action<SceneOperation>? Completed;

    internal LoadMode Mode { get; init; }

    internal int Stage { get; set; }

    internal void Complete(string? error = null)
    {
        Error = error;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
