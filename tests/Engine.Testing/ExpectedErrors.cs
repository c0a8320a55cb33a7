namespace PlayIsles.Engine.Testing;

/// <summary>
/// The error lines a test declared it may log: any error once declared without fragments, otherwise only
/// errors whose text contains one of the fragments.
/// </summary>
public sealed class ExpectedErrors
{
    private readonly List<string> fragments = [];
    private bool any;

    public void Expect(params string[] expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        if (expected.Length == 0)
        {
            any = true;
        }

        fragments.AddRange(expected);
    }

    /// <summary>Whether the line may be logged: anything below an error, or an error the test declared.</summary>
    public bool Allows(in LogEntry entry)
    {
        if (entry.Level < LogLevel.Error || any)
        {
            return true;
        }

        foreach (string fragment in fragments)
        {
            if (entry.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
