namespace PlayIsles.Engine.Platform;

/// <summary>The device as the platform would report it, fixed per world so tests can rely on it.</summary>
public sealed record DeviceOptions
{
    public string Model { get; init; } = "Headless Device";

    public DeviceType Type { get; init; } = DeviceType.Handheld;

    public string OperatingSystem { get; init; } = "Headless OS";

    public string ProcessorType { get; init; } = "Headless CPU";

    public int ProcessorCount { get; init; } = 4;

    public string GraphicsDeviceName { get; init; } = "Headless GPU";

    public int SystemMemoryMB { get; init; } = 4096;

    public int GraphicsMemoryMB { get; init; } = 1024;

    public string UniqueIdentifier { get; init; } = "00000000000000000000000000000000";

    /// <summary>The system language's English name, e.g. "English" or "French".</summary>
    public string SystemLanguage { get; init; } = "English";

    /// <summary>The orientation; none means landscape when the screen is at least as wide as it is high, portrait otherwise.</summary>
    public ScreenOrientation? Orientation { get; init; }

    public NetworkReachability InternetReachability { get; init; } = NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>The local time at the world's first frame; without a <see cref="LocalClock"/> the device's clock then follows frame time.</summary>
    public DateTime LocalTimeAtStart { get; init; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// The device's own clock, read in its time zone: a host gives the system's (a test one it sets
    /// itself); none, as headless, keeps the time at <see cref="LocalTimeAtStart"/> plus frame time.
    /// </summary>
    public TimeProvider? LocalClock { get; init; }
}
