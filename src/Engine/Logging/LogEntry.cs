namespace PlayIsles.Engine;

/// <summary>One logged line with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame)
{
    public override string ToString() => $"[{Frame}] {Level}: {Message}";
}
