using System.Globalization;

namespace PlayIsles.Host;

/// <summary>How the host is started: its port, its folders and whether it shows the built-in demo scene.</summary>
public sealed record HostOptions
{
    public const int DefaultPort = 5170;

    /// <summary>The loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Where saved data goes; none means the user's data folder.</summary>
    public string? DataPath { get; init; }

    /// <summary>The shipped content (build list, resources, bundles); none means the copy beside the program.</summary>
    public string? ContentPath { get; init; }

    /// <summary>The page's files; none means the copy beside the program.</summary>
    public string? WebRootPath { get; init; }

    /// <summary>Shows the host's demo scene even when the build list has scenes.</summary>
    public bool ForceDemoScene { get; init; }

    /// <summary>Lets the web view's frame show pages served on this machine (tests' local servers), besides https ones.</summary>
    public bool AllowLoopbackFrames { get; init; }

    /// <summary>
    /// Frames run for each frame of real time while no finger is down: 1, real time, unless a test
    /// raises it so the game's own waits pass quickly (see <see cref="FramePacing"/>).
    /// </summary>
    public int FramesPerDueFrame { get; init; } = 1;

    /// <summary>
    /// Whether, while a finger is down, a frame runs only for input the page sends and for frames a test
    /// asks for (<see cref="FrameDriver.RunFramesAsync"/>); off in the shipped host, which keeps to the clock.
    /// </summary>
    public bool FramesOnRequestWithFinger { get; init; }

    /// <summary>
    /// Frames the loop lets fall due before it wakes again while the game is at rest (see
    /// <see cref="RestPacing"/>); 1 wakes it every frame.
    /// </summary>
    public int FramesPerWakeAtRest { get; init; } = 4;

    /// <summary>
    /// Whether a scene change ends with a full garbage collection that hands the released memory back
    /// (<see cref="PlayIsles.Engine.WorldOptions.CollectReleasedMemory"/>); a test process that runs many
    /// hosts side by side turns it off, since one host's collection would stop all the others.
    /// </summary>
    public bool CollectReleasedMemory { get; init; } = true;

    /// <summary>
    /// Connections open at once, besides the pages' sockets: what one player's pages need (a page fetches a
    /// handful of files at a time), so a flood of connections is refused instead of using up the process.
    /// </summary>
    public int MaxConnections { get; init; } = 32;

    /// <summary>
    /// How long an HTTP connection may wait for its next request before it is closed: a page opens new ones
    /// as it needs them, so idle ones cannot hold the connection limit for long.
    /// </summary>
    public TimeSpan IdleConnectionTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The pages' sockets open at once: a few tabs of one player.</summary>
    public int MaxPageSockets { get; init; } = 16;

    /// <summary>How long a request's headers may take to arrive before its connection is dropped.</summary>
    public TimeSpan HeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often an open page is pinged; one that does not answer within as long again is closed.</summary>
    public TimeSpan PageKeepAlive { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Fixes the world's random source, so a run can be replayed; none draws a fresh seed every run
    /// (written to the log at debug level).
    /// </summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// The player's clock, whose local time of day the game shows: the system's, unless a test brings
    /// one it sets; none keeps the world's own (a fixed start plus frame time).
    /// </summary>
    public TimeProvider? LocalClock { get; init; } = TimeProvider.System;

    /// <summary>Whether the world's log is echoed on the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Echoes every log line, the game's debug traces and the web server's information included.</summary>
    public bool Verbose { get; init; }

    public string ResolvedDataPath => DataPath ?? DefaultDataPath();

    public string ResolvedContentPath => Path.GetFullPath(ContentPath ?? Path.Combine(AppContext.BaseDirectory, "content"));

    public string ResolvedWebRootPath => Path.GetFullPath(WebRootPath ?? Path.Combine(AppContext.BaseDirectory, "wwwroot"));

    public static string Usage =>
        "Usage: PlayIsles.Host [--port N] [--data DIR] [--content DIR] [--demo] [--seed N] [--verbose]" + Environment.NewLine
        + "  --port N       loopback port to serve on (default " + DefaultPort.ToString(CultureInfo.InvariantCulture) + "; 0 picks a free one)" + Environment.NewLine
        + "  --data DIR     folder for saved data (default: the user's data folder)" + Environment.NewLine
        + "  --content DIR  folder of build.json, Resources and bundles (default: the copy beside the program)" + Environment.NewLine
        + "  --demo         show the built-in demo scene instead of the build list's first scene" + Environment.NewLine
        + "  --seed N       replay a run: start the world's random numbers from N (default: a fresh seed, logged with --verbose)" + Environment.NewLine
        + "  --verbose      print every log line, the game's debug traces included";

    /// <summary>Reads command-line arguments; on a mistake returns none and says what was wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var options = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--port":
                    if (!TryValue(args, ref i, out string? port)
                        || !int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                        || number > 65535)
                    {
                        error = "--port needs a number from 0 to 65535.";
                        return null;
                    }

                    options = options with { Port = number };
                    break;
                case "--data":
                    if (!TryValue(args, ref i, out string? data))
                    {
                        error = "--data needs a folder.";
                        return null;
                    }

                    options = options with { DataPath = Path.GetFullPath(data) };
                    break;
                case "--content":
                    if (!TryValue(args, ref i, out string? content))
                    {
                        error = "--content needs a folder.";
                        return null;
                    }

                    options = options with { ContentPath = Path.GetFullPath(content) };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out string? seedText)
                        || !int.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number from 0 to 2147483647.";
                        return null;
                    }

                    options = options with { RandomSeed = seed };
                    break;
                case "--demo":
                    options = options with { ForceDemoScene = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }

        // Without its content the host could only show the demo scene, which would hide the typo.
        if (options.ContentPath is not null && !options.ForceDemoScene && !Directory.Exists(options.ContentPath))
        {
            error = $"--content: there is no folder '{options.ContentPath}' (add --demo to show the demo scene without content).";
            return null;
        }

        return options;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int index, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        if (index + 1 < args.Count && !string.IsNullOrWhiteSpace(args[index + 1]))
        {
            value = args[++index];
            return true;
        }

        value = null;
        return false;
    }

    private static string DefaultDataPath()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, "PlayIsles");
    }
}
