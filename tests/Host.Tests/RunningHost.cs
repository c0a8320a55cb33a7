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
    private readonly ExpectedErrors expected = new();

    private RunningHost(HostApp app, string dataPath)
    {
        App = app;
        DataPath = dataPath;
    }

    public HostApp App { get; }

    public string DataPath { get; }

    public Uri Address => App.Address;

    public FrameDriver Frames => App.Frames;

    /// <summary>
    /// Starts a host; unless <paramref name="fresh"/>, its data folder holds the player's consent, so no
    /// consent dialog stands in front of the game.
    /// </summary>
    public static async Task<RunningHost> StartAsync(HostOptions? options = null, bool fresh = false)
    {
        string data = Path.Combine(Path.GetTempPath(), "playisles-host-" + Guid.NewGuid().ToString("N"));
        if (!fresh)
        {
            Directory.CreateDirectory(data);
            await File.WriteAllTextAsync(Path.Combine(data, Preferences.FileName), """{ "values": { "CONSENT_AGREEMENT": { "string": "agreed" } } }""");
        }

        HostOptions chosen = (options ?? new HostOptions()) with { Port = 0, DataPath = data, LogToConsole = false };
        return new RunningHost(await HostApp.StartAsync(chosen), data);
    }

    public Task<bool> WaitForSceneAsync(string scene) => Eventually.Until(
        () => Frames.InvokeAsync(world => world.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance && !SceneBuilder.Instance!.IsSceneLoading),
        $"the scene '{scene}' to be loaded");

    /// <summary>
    /// Waits for the home screen, then goes to the island's scene selection as its tiles would. Without a
    /// page nothing plays the start-up clip, so it is reported ended as the page would report it.
    /// </summary>
    public async Task OpenSceneSelectionAsync(bool withoutPage = false)
    {
        if (withoutPage)
        {
            await Eventually.Until(() => Frames.InvokeAsync(static world => world.FindAll<SplashScreen>().Count == 1), "the start-up scene");
            await Frames.InvokeAsync(static world => world.Video.Report(world.FindAll<SplashScreen>().Single().vp!.InstanceId, VideoReport.Prepared));
            await Eventually.Until(() => Frames.InvokeAsync(static world => world.FindAll<SplashScreen>().Single().vp!.IsPlaying), "the start-up clip to play");
            await Frames.InvokeAsync(static world => world.Video.Report(world.FindAll<SplashScreen>().Single().vp!.InstanceId, VideoReport.LoopPointReached));
        }

        await WaitForSceneAsync("HomeScreen");
        await Frames.InvokeAsync(static _ => GameManager_2.LoadScene("SceneSelection", null));
        await WaitForSceneAsync("SceneSelection");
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
