namespace PlayIsles.Engine;

/// <summary>Prints log lines from <see cref="MinimumLevel"/> up to the console; warnings and errors go to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The least important level printed; debug lines are left out unless asked for.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        TextWriter writer = entry.Level <= LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.ToString());
    }
}
