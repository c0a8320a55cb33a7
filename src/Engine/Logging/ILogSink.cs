namespace PlayIsles.Engine;

/// <summary>Receives every line a world logs (the console in the host, nothing in tests).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
