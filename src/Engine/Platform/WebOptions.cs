namespace PlayIsles.Engine.Platform;

/// <summary>Limits of a world's web client.</summary>
public sealed record WebOptions
{
    /// <summary>How long a request may take in all before it fails as timed out.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock the time-out runs on: the system's, unless a test brings one it moves itself.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The largest response body accepted; a larger one fails the request.</summary>
    public long MaxResponseBytes { get; init; } = 32L * 1024 * 1024;
}
