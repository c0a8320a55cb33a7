namespace PlayIsles.Engine;

/// <summary>How a world is set up. Everything a platform would decide is fixed here, so tests control it.</summary>
public sealed record WorldOptions
{
    /// <summary>Seconds per frame; 60 frames a second by default.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    public int RandomSeed { get; init; } = 20261218;

    /// <summary>The writable folder of saved data; none means a fresh folder under the system's temporary folder.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The read-only folder of shipped data (bundles, shipped copies of saved files).</summary>
    public string? ReadOnlyDataPath { get; init; }

    /// <summary>The folder of built-in resources (served by path without extension); none means "Resources" in the read-only data folder.</summary>
    public string? ResourcesPath { get; init; }

    /// <summary>Whether an unknown type or field in a document throws (tests) rather than logging one line and loading the rest (the game).</summary>
    public bool StrictDocuments { get; init; }

    /// <summary>
    /// Whether <see cref="Assets.ResourceStore.CollectReleased"/> runs a full garbage collection (the game).
    /// Tests turn it off: many worlds share one test process, and a full collection stops every thread in it.
    /// </summary>
    public bool CollectReleasedMemory { get; init; } = true;

    /// <summary>
    /// The instance id of the world's first object. A program that makes a fresh world in place of an old
    /// one starts it after the old one's <see cref="World.LastInstanceId"/>, so that whatever outlives the
    /// worlds (a page's caches, a table of assets by id) never takes one world's object for another's.
    /// </summary>
    public int FirstInstanceId { get; init; } = 1;

    /// <summary>How many recent log lines the world keeps for reading.</summary>
    public int LogCapacity { get; init; } = 10_000;

    /// <summary>The app's identity and build as the platform reports them (product name, version, debug flag).</summary>
    public Platform.AppOptions App { get; init; } = new();

    /// <summary>The device as the platform reports it (model, memory, language, reachability, clock).</summary>
    public Platform.DeviceOptions Device { get; init; } = new();

    /// <summary>Limits of the world's web client.</summary>
    public Platform.WebOptions Web { get; init; } = new();
}
