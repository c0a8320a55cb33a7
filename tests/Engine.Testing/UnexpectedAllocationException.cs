namespace PlayIsles.Engine.Testing;

/// <summary>A path that must allocate nothing per frame allocated (see <see cref="Allocations.AssertNone"/>).</summary>
public sealed class UnexpectedAllocationException : Exception
{
    public UnexpectedAllocationException()
    {
    }

    public UnexpectedAllocationException(string message)
        : base(message)
    {
    }

    public UnexpectedAllocationException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
