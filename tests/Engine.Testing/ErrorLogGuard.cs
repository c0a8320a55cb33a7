namespace PlayIsles.Engine.Testing;

/// <summary>
/// Fails a test at the first error line its world logs, unless the test declared it with
/// <see cref="TestWorld.ExpectErrors"/>: a component that throws every frame is caught and logged by the
/// engine, and without this its test would still pass. The failure is thrown where the line is written,
/// so its stack trace shows who logged it.
/// </summary>
internal sealed class ErrorLogGuard : ILogSink
{
    private readonly List<string> expected = [];
    private bool anyExpected;

    public void Expect(string[] fragments)
    {
        if (fragments.Length == 0)
        {
            anyExpected = true;
        }

        expected.AddRange(fragments);
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < LogLevel.Error || anyExpected || IsExpected(entry.Message))
        {
            return;
        }

        throw new UnexpectedErrorLogException(entry.Message);
    }

    private bool IsExpected(string message)
    {
        foreach (string fragment in expected)
        {
            if (message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
