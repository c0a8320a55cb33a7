using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.Characters;

/// <summary>The messages a world logs, kept for a test to read.</summary>
internal sealed class LogLines : ILogSink
{
    public List<string> Messages { get; } = [];

    public void Write(in LogEntry entry) => Messages.Add(entry.Message);
}
