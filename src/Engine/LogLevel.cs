namespace PlayIsles.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
