using System.Globalization;
using System.Security.Cryptography;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Platform;
using PlayIsles.Host.Demo;
using PlayIsles.Host.Platform;

namespace PlayIsles.Host;

/// <summary>Makes and sets up the host's world on the frame thread: folders, types, sound, native platform, links, first scene.</summary>
public static class HostWorld
{
    public static World Create(HostOptions options, IAudioOutput audio, INativePlatform native, Action<string> openUrl, int firstInstanceId = 1)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(native);
        ArgumentNullException.ThrowIfNull(openUrl);
        string data = options.ResolvedDataPath;
        string content = options.ResolvedContentPath;
        Directory.CreateDirectory(data);

        // A fixed seed would ask every run the same questions (the parental gate's among them).
        int seed = options.RandomSeed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        WorldOptions shipped = GameWorld.Options(content);
        World world = GameWorld.Create(shipped with
        {
            RandomSeed = seed,
            PersistentDataPath = data,
            CollectReleasedMemory = options.CollectReleasedMemory,
            FirstInstanceId = firstInstanceId,
            Device = shipped.Device with { LocalClock = options.LocalClock },
        });
        if (options.LogToConsole)
        {
            world.Log.AddSink(new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info });
        }

        world.Log.Debug($"The world's random seed is {seed.ToString(CultureInfo.InvariantCulture)} (--seed {seed.ToString(CultureInfo.InvariantCulture)} plays this run again).");
        world.Types.Register(typeof(HostWorld).Assembly);
        world.Audio.Output = audio;
        world.SetService(new NativeBridge(world, native));
        world.App.UrlOpener = openUrl;
        LoadFirstScene(world, options, content);
        return world;
    }

    private static void LoadFirstScene(World world, HostOptions options, string content)
    {
        string buildList = Path.Combine(content, "build.json");
        int scenes = File.Exists(buildList) ? BuildList.Load(world, buildList) : 0;
        if (!File.Exists(buildList))
        {
            world.Log.Warning($"No build list at '{buildList}'.");
        }

        if (scenes > 0 && !options.ForceDemoScene)
        {
            world.Log.Info($"Loading scene '{world.Scenes.GetBuildName(0)}', the first of {scenes} in the build list.");
            world.Scenes.LoadAsync(0);
            return;
        }

        world.Log.Info(scenes > 0
            ? "Showing the host's demo scene, as asked, instead of the build list's scenes."
            : "The build list has no scene yet: showing the host's demo scene.");
        DemoScene.Build(world);
    }
}
