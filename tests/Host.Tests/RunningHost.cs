using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests;

/// <summary>
/// A host started in-process on a free loopback port, with saved data in a folder of its own, removed
/// afterwards. Once it has stopped, an error its world logged fails the test unless the test declared it
/// with <see cref="ExpectErrors"/> (errors are logged on the frame thread, where a failure could not reach
/// the test, so they are checked at the end).
/// </summary>
public sealed class RunningHost : IAsyncDisposable
{
    /// <summary>How far ahead of the wall clock a host under test runs while no finger is down.</summary>
    public const int FramesPerDueFrame = 8;

    private readonly ExpectedErrors expected = new();
    private readonly HostOptions options;
    private bool startUpClipPassed;

    private RunningHost(HostApp app, HostOptions options)
    {
        App = app;
        this.options = options;
        DataPath = Expect.NotNull(options.DataPath);
    }

    public HostApp App { get; }

    public string DataPath { get; }

    public Uri Address => App.Address;

    public FrameDriver Frames => App.Frames;

    /// <summary>
    /// Starts a host; unless <paramref name="fresh"/>, its data folder holds the player's consent, so no
    /// consent dialog stands in front of the game. Unless asked otherwise, the start-up clip counts as
    /// ended as soon as it plays (the page does not sit through it), and the game runs ahead of the wall
    /// clock: <see cref="FramesPerDueFrame"/> frames for each frame of real time while no finger is
    /// down, and game scenes load without the loading panel's minimum time. Only a test about the clip
    /// asks to play it, and only one that must see the game at its real pace (the loading panel while
    /// it shows) asks for <paramref name="realTime"/>.
    /// </summary>
    public static async Task<RunningHost> StartAsync(HostOptions? options = null, bool fresh = false, bool playStartUpClip = false, bool realTime = false)
    {
        string data = Path.Combine(Path.GetTempPath(), "playisles-host-" + Guid.NewGuid().ToString("N"));
        if (!fresh)
        {
            Directory.CreateDirectory(data);
            await File.WriteAllTextAsync(Path.Combine(data, Preferences.FileName), """{ "values": { "CONSENT_AGREEMENT": { "string": "agreed" } } }""");
        }

        HostOptions given = options ?? new HostOptions();

        // Tests replay one run: the same random numbers every time, unless a test picks its own seed.
        HostOptions chosen = given with
        {
            Port = 0,
            DataPath = data,
            LogToConsole = false,
            FramesPerDueFrame = realTime ? 1 : FramesPerDueFrame,

            // A press lasts the frames the test gives it, however slow the machine.
            FramesOnRequestWithFinger = true,
            RandomSeed = given.RandomSeed ?? new WorldOptions().RandomSeed,

            // The time of day too, unless a test brings a clock of its own.
            LocalClock = ReferenceEquals(given.LocalClock, TimeProvider.System) ? null : given.LocalClock,

            // A full collection in one host would stop every host and browser driver in the process.
            CollectReleasedMemory = false,
        };
        var host = new RunningHost(await HostApp.StartAsync(chosen), chosen);
        try
        {
            // Before the start-up clip ends nothing loads a game scene: the shorter minimum applies to all of them.
            if (!realTime)
            {
                await host.Frames.InvokeAsync(static _ => SceneBuilder.MinimumLoadingSeconds = 0f);
            }

            if (!playStartUpClip)
            {
                await host.PassStartUpClipAsync();
            }
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }

        return host;
    }

    public Task<bool> WaitForSceneAsync(string scene) => Eventually.Until(
        () => Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance && !Expect.NotNull(SceneBuilder.Instance).IsSceneLoading),
        $"the scene '{scene}' to be loaded");

    /// <summary>
    /// Waits for the home screen, then goes to the island's scene selection as its tiles would. Without a
    /// page nothing plays the start-up clip, so a host that was asked to play it has it reported ended as
    /// the page would report it.
    /// </summary>
    public async Task OpenSceneSelectionAsync(bool withoutPage = false, string selection = "SceneSelection")
    {
        if (withoutPage)
        {
            await PassStartUpClipAsync();
        }

        await WaitForSceneAsync("HomeScreen");
        await Frames.InvokeAsync(_ => GameManager_2.LoadScene(selection, null));
        await WaitForSceneAsync(selection);
    }

    /// <summary>
    /// Reports the start-up clip ended as soon as it plays, as the page would once it had shown it to the
    /// end; nothing when the first scene shows no clip (the demo scene, content of a test's own) or the
    /// clip has ended already.
    /// </summary>
    public async Task PassStartUpClipAsync()
    {
        if (startUpClipPassed || options.ForceDemoScene)
        {
            return;
        }

        startUpClipPassed = true;
        bool? shown = await Eventually.Until(() => Frames.InvokeAsync(ShowsStartUpClip), static s => s.HasValue, "the start-up scene");
        if (shown != true)
        {
            return;
        }

        // Told until it plays: a report that comes before the player has started preparing is dropped.
        await Eventually.Until(() => Frames.InvokeAsync(static world => ReportPreparedUnlessPlaying(Expect.NotNull(Splash(world).vp))), "the start-up clip to play");
        await Frames.InvokeAsync(static world => world.Video.Report(Expect.NotNull(Splash(world).vp).InstanceId, VideoReport.LoopPointReached));
    }

    /// <summary>
    /// After the game was started again in the page: the fresh world gets the test's short loading time
    /// and its start-up clip is reported ended, as for the first run.
    /// </summary>
    public async Task PrepareRestartedRunAsync()
    {
        await Frames.InvokeAsync(static _ => SceneBuilder.MinimumLoadingSeconds = 0f);
        startUpClipPassed = false;
        await PassStartUpClipAsync();
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of game time now. While a test holds a finger down, the host
    /// runs no frame unasked except the one that applies the page's input (see
    /// <see cref="FramePacing.FramesOnRequestWithFinger"/>), so a hold lasts the frames given here.
    /// </summary>
    public Task StepAsync(int frames = 1) => Frames.RunFramesAsync(frames);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked on the frame thread before each
    /// frame), failing once <paramref name="maxFrames"/> frames have run without it.
    /// </summary>
    public async Task StepUntilAsync(Func<World, bool> condition, string what, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (!await Frames.RunFramesAsync(maxFrames, condition))
        {
            throw new TimeoutException($"Timed out waiting for {what}: not within {maxFrames} frames.");
        }
    }

    /// <summary>
    /// Runs frames one at a time until <paramref name="probe"/> (which may ask the page too) holds,
    /// failing once <paramref name="maxFrames"/> frames have run without it.
    /// </summary>
    public async Task StepUntilAsync(Func<Task<bool>> probe, string what, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(probe);
        for (int frame = 0; !await probe(); frame++)
        {
            if (frame == maxFrames)
            {
                throw new TimeoutException($"Timed out waiting for {what}: not within {maxFrames} frames.");
            }

            await StepAsync(1);
        }
    }

    /// <summary>Declares errors the host's world may log: any error without fragments, else those containing one.</summary>
    public void ExpectErrors(params string[] fragments) => expected.Expect(fragments);

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        DeleteData();

        // The loop has ended: nothing writes to the log any more.
        string[] unexpected = [.. App.World.Log.Lines.Where(line => !expected.Allows(line)).Select(static line => line.Message)];
        if (unexpected.Length > 0)
        {
            throw new UnexpectedErrorLogException(string.Join(Environment.NewLine, unexpected));
        }
    }

    /// <summary>Whether the first scene plays the start-up clip; none while that scene is still loading.</summary>
    private static bool? ShowsStartUpClip(World world)
    {
        if (world.Scenes.BuildCount == 0)
        {
            return false;
        }

        if (world.FindAll<SplashScreen>().Count == 1)
        {
            return true;
        }

        return world.Scenes.GetByBuildIndex(0) is { IsLoaded: true } ? false : null;
    }

    private static bool ReportPreparedUnlessPlaying(VideoPlayer player)
    {
        if (!player.IsPlaying)
        {
            player.World.Video.Report(player.InstanceId, VideoReport.Prepared);
        }

        return player.IsPlaying;
    }

    private static SplashScreen Splash(World world) => world.FindAll<SplashScreen>().Single();

    private void DeleteData()
    {
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (IOException)
        {
        }
    }
}
