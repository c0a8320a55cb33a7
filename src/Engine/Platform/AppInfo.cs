namespace PlayIsles.Engine.Platform;

/// <summary>
/// The running app as the platform sees it: its folders, identity and build, quitting and opening
/// links. Opening a URL is recorded by default (tests read <see cref="OpenedUrls"/>); the host sets
/// <see cref="UrlOpener"/> to open the browser instead.
/// </summary>
public sealed class AppInfo
{
    private readonly World world;
    private readonly List<string> openedUrls = [];
    private Action<string> urlOpener;

    public AppInfo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        AppOptions options = world.Options.App;
        ProductName = options.ProductName;
        Identifier = options.Identifier;
        Version = options.Version;
        IsDebug = options.IsDebug;
        PlatformName = options.PlatformName;
        urlOpener = openedUrls.Add;
    }

    /// <summary>The app information of the current world.</summary>
    public static AppInfo Current => World.Current.App;

    public string PersistentDataPath => world.PersistentDataPath;

    public string ReadOnlyDataPath => world.ReadOnlyDataPath;

    public string ProductName { get; }

    public string Identifier { get; }

    public string Version { get; }

    public bool IsDebug { get; }

    public string PlatformName { get; }

    /// <summary>True once <see cref="Quit"/> was called: the frame loop stops after the current frame.</summary>
    public bool IsQuitRequested => world.QuitRequested;

    /// <summary>The URLs opened while <see cref="UrlOpener"/> was the default, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>What opening a URL does; by default (and when set to none) it records the URL in <see cref="OpenedUrls"/>.</summary>
    public Action<string> UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? openedUrls.Add;
    }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public void Quit() => world.Quit();

    /// <summary>Opens a link outside the app; an empty URL is logged and ignored.</summary>
    public void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            world.Log.Warning("OpenUrl was given no URL; nothing opened.");
            return;
        }

        try
        {
            UrlOpener(url);
        }
#pragma warning disable CA1031 // a failing opener is the platform's problem, not the game's
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, $"opening {url}");
        }
    }
}
