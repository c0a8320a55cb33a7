namespace PlayIsles.Engine.Platform;

/// <summary>Limits of a world's web client.</summary>
public sealed record WebOptions
{
    /// <summary>How long a request may take in all before it fails as timed out.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest response body accepted; a larger one fails the request.</summary>
    public long MaxResponseBytes { get; init; } = 32L * 1024 * 1024;
}
