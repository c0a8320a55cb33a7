namespace PlayIsles.Engine.Testing;

/// <summary>
/// Fails a test at the first error line its world logs, unless the test declared it with
/// <see cref="TestWorld.ExpectErrors"/>: a component that throws every frame is caught and logged by the
/// engine, and without this its test would still pass. The failure is thrown where the line is written,
/// so its stack trace shows who logged it.
/// </summary>
internal sealed class ErrorLogGuard : ILogSink
{
    public ExpectedErrors Expected { get; } = new();

    public void Write(in LogEntry entry)
    {
        if (!Expected.Allows(entry))
        {
            throw new UnexpectedErrorLogException(entry.Message);
        }
    }
}
