namespace PlayIsles.Host.Page;

/// <summary>One HTTP connection as the host sees it: whether one of the host's own answers is under way on it.</summary>
public sealed class ConnectionWatch
{
    private int answering;

    /// <summary>True from the moment a request reaches the host until its answer has been sent.</summary>
    public bool Answering
    {
        get => Volatile.Read(ref answering) != 0;
        set => Volatile.Write(ref answering, value ? 1 : 0);
    }
}
