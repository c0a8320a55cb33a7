namespace PlayIsles.Engine;

/// <summary>
/// A world's log. It keeps the most recent lines so tests can read them, and forwards every
/// line to its sinks.
/// </summary>
public sealed class Logger
{
    private readonly List<LogEntry> lines = [];
    private readonly List<ILogSink> sinks = [];
    private readonly int capacity;
    private readonly Func<long> frame;

    internal Logger(int capacity, Func<long> frame)
    {
        this.capacity = Math.Max(16, capacity);
        this.frame = frame;
    }

    public IReadOnlyList<LogEntry> Lines => lines;

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Clear() => lines.Clear();

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string text = context is null ? exception.ToString() : $"{context}: {exception}";
        Write(LogLevel.Error, text);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (LogEntry line in lines)
        {
            if ((level is null || line.Level == level) && line.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty, frame());
        if (lines.Count >= capacity)
        {
            lines.RemoveRange(0, capacity / 2);
        }

        lines.Add(entry);
        foreach (ILogSink sink in sinks)
        {
            sink.Write(entry);
        }
    }
}
