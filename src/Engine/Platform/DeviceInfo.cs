namespace PlayIsles.Engine.Platform;

/// <summary>
/// The device as the platform reports it, from the world's <see cref="DeviceOptions"/> so tests fix
/// every value. Reachability can change while running (the host follows the network); the local
/// time is the options' clock's, or without one follows frame time from the options' start.
/// </summary>
public sealed class DeviceInfo
{
    private readonly World world;
    private readonly DeviceOptions options;

    public DeviceInfo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        options = world.Options.Device;
        InternetReachability = options.InternetReachability;
    }

    /// <summary>The device information of the current world.</summary>
    public static DeviceInfo Current => World.Current.Device;

    public string Model => options.Model;

    public DeviceType Type => options.Type;

    public string OperatingSystem => options.OperatingSystem;

    public string ProcessorType => options.ProcessorType;

    public int ProcessorCount => options.ProcessorCount;

    public string GraphicsDeviceName => options.GraphicsDeviceName;

    public int SystemMemoryMB => options.SystemMemoryMB;

    public int GraphicsMemoryMB => options.GraphicsMemoryMB;

    public string UniqueIdentifier => options.UniqueIdentifier;

    /// <summary>The system language's English name, e.g. "English".</summary>
    public string SystemLanguage => options.SystemLanguage;

    public int ScreenWidth => world.Options.ScreenWidth;

    public int ScreenHeight => world.Options.ScreenHeight;

    public ScreenOrientation Orientation =>
        options.Orientation ?? (ScreenWidth >= ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);

    public NetworkReachability InternetReachability { get; set; }

    public bool IsInternetReachable => InternetReachability != NetworkReachability.NotReachable;

    /// <summary>The device's local time: its clock's in its time zone, else the options' start plus the world's frame time.</summary>
    public DateTime LocalTime =>
        options.LocalClock is { } clock ? clock.GetLocalNow().DateTime : options.LocalTimeAtStart.AddSeconds(world.Clock.TimeAsDouble);
}
