namespace PlayIsles.Engine;

/// <summary>Writes to the current world's log; without a current world, to standard error.</summary>
public static class Log
{
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null)
    {
        World? world = World.CurrentOrNull;
        if (world is null)
        {
            Console.Error.WriteLine(exception);
            return;
        }

        world.Log.Exception(exception, context);
    }

    private static void Write(LogLevel level, string message)
    {
        World? world = World.CurrentOrNull;
        if (world is null)
        {
            Console.Error.WriteLine($"{level}: {message}");
            return;
        }

        world.Log.Write(level, message);
    }
}
