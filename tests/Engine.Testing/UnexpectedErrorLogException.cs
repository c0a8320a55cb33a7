namespace PlayIsles.Engine.Testing;

/// <summary>A test's world logged an error the test did not declare with <see cref="TestWorld.ExpectErrors"/>.</summary>
public sealed class UnexpectedErrorLogException : Exception
{
    public UnexpectedErrorLogException()
    {
    }

    public UnexpectedErrorLogException(string message)
        : base("The world logged an error the test does not expect (declare it with world.ExpectErrors()): " + message)
    {
    }

    public UnexpectedErrorLogException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
