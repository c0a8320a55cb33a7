namespace PlayIsles.Engine;

/// <summary>How much a log line matters, from least to most: sinks compare levels to decide what to show.</summary>
public enum LogLevel
{
    /// <summary>A developer's trace of what the game is doing; hidden unless asked for.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
