namespace PlayIsles.Engine.Platform;

/// <summary>The app's identity and build, fixed per world so tests and the host choose them.</summary>
public sealed record AppOptions
{
    public string ProductName { get; init; } = "Untitled";

    /// <summary>The reverse-domain identifier of the app.</summary>
    public string Identifier { get; init; } = "local.untitled";

    public string Version { get; init; } = "1.0";

    /// <summary>Whether this is a development build.</summary>
    public bool IsDebug { get; init; }

    /// <summary>What the app runs on, as the host names it.</summary>
    public string PlatformName { get; init; } = "Headless";
}
