using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Bench;

/// <summary>
/// The host's own CPU time while a shipped room stands idle, by thread, read from
/// <c>/proc/self/task</c>: the host runs in this process at the wall clock's pace, the room is entered
/// from its island's scene selection as a child would (its palette closed), then measured with no page
/// open and with one headless Chromium page open. Nothing else runs in the process during a window.
/// The playroom has no particles in view; the castle kitchen (the kettle's steam, the teleporter's glow)
/// and the airport (the teleporter's glow) idle with emitters playing.
/// </summary>
internal static class HostAtRest
{
    private const string Chromium = "/usr/bin/chromium";
    private const string Sampler = "at-rest sampler";

    public static async Task RunAsync(double warmUpSeconds, double windowSeconds, string room)
    {
        Console.WriteLine(room + ":");
        string data = Path.Combine(Path.GetTempPath(), "playisles-at-rest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        await File.WriteAllTextAsync(Path.Combine(data, Preferences.FileName), """{ "values": { "CONSENT_AGREEMENT": { "string": "agreed" } } }""");
        try
        {
            await using HostApp host = await HostApp.StartAsync(new HostOptions { Port = 0, DataPath = data, LogToConsole = false });
            await EnterAsync(host.Frames, room);
            await Task.Delay(TimeSpan.FromSeconds(warmUpSeconds));

            // The sampler's own code is compiled and tiered up before it counts anything.
            await MeasureAsync(host.Frames, 3.0, pause: 20);
            Report("no page", await MeasureAsync(host.Frames, windowSeconds));
            string profile = Path.Combine(data, "chromium");
            using Process browser = Process.Start(new ProcessStartInfo(Chromium, ["--headless=new", "--no-sandbox", "--disable-gpu", "--window-size=960,640", "--user-data-dir=" + profile, host.Address.ToString()])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("Chromium did not start.");
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(warmUpSeconds));
                Report("one page", await MeasureAsync(host.Frames, windowSeconds));
            }
            finally
            {
                browser.Kill(entireProcessTree: true);
                await browser.WaitForExitAsync();
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task EnterAsync(FrameDriver frames, string room)
    {
        await Until(frames, static w => w.FindAll<SplashScreen>().Count == 1 && w.FindAll<SplashScreen>()[0].vp != null);
        await Until(frames, static w =>
        {
            VideoPlayer player = w.FindAll<SplashScreen>()[0].vp!;
            if (!player.IsPlaying)
            {
                w.Video.Report(player.InstanceId, VideoReport.Prepared);
            }

            return player.IsPlaying;
        });
        await frames.InvokeAsync(static w => w.Video.Report(w.FindAll<SplashScreen>()[0].vp!.InstanceId, VideoReport.LoopPointReached));
        await Until(frames, static w => IsLoaded(w, "HomeScreen"));
        string selection = await frames.InvokeAsync(_ => Expect(GameManager_2.GameSceneData).gamesss.Single(island => island.sceneName.Exists(entry => entry.sceneName == room)).levelSelectScene);
        await frames.InvokeAsync(_ => GameManager_2.LoadScene(selection, null));
        await Until(frames, w => IsLoaded(w, selection));
        await frames.InvokeAsync(w => w.FindAll<SceneSelectionItem>().Single(t => t.Name == room).OnTap(Vector2.Zero, 0));
        await Until(frames, w => IsLoaded(w, room)
            && w.FindAll<Batch>().Any(static b => b.IsLoaded)
            && w.FindAll<IOSimple>().All(static o => o.moveCoroutine == null)
            && CharacterPalette.Current != null && !CharacterPalette.Current.IsShowing);
    }

    private static T Expect<T>(T? value)
        where T : class => value ?? throw new InvalidOperationException("The game's scene list is not loaded.");

    private static bool IsLoaded(World world, string scene) =>
        world.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance && !SceneBuilder.Instance!.IsSceneLoading;

    private static async Task Until(FrameDriver frames, Func<World, bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!await frames.InvokeAsync(done))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException("The host did not reach the room at rest.");
            }

            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Samples every thread twice a second on a thread of its own, so threads that end inside the window
    /// (thread-pool workers retiring) are counted up to their last sample; the sampler's own time is left out.
    /// </summary>
    private static Task<Window> MeasureAsync(FrameDriver frames, double seconds, int pause = 500)
    {
        var done = new TaskCompletionSource<Window>();
        var sampler = new Thread(() =>
        {
            long framesBefore = frames.FramesRun;
            long processBefore = ProcessTicks();
            Dictionary<string, (string Name, long Ticks)> before = ThreadTicks();
            var latest = new Dictionary<string, (string Name, long Ticks)>(before);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Thread.Sleep(pause);
                foreach ((string id, (string Name, long Ticks) seen) in ThreadTicks())
                {
                    latest[id] = seen;
                }
            }

            long process = ProcessTicks() - processBefore;
            done.SetResult(new Window(before, latest, process, clock.Elapsed.TotalSeconds, frames.FramesRun - framesBefore));
        })
        {
            IsBackground = true,
            Name = Sampler,
        };
        sampler.Start();
        return done.Task;
    }

    /// <summary>User plus system clock ticks of the whole process, threads that have ended included.</summary>
    private static long ProcessTicks() => Ticks(File.ReadAllText("/proc/self/stat"));

    private static long Ticks(string stat)
    {
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>User plus system clock ticks and name by thread id.</summary>
    private static Dictionary<string, (string Name, long Ticks)> ThreadTicks()
    {
        var ticks = new Dictionary<string, (string, long)>();
        foreach (string task in Directory.GetDirectories("/proc/self/task"))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(task, "stat"));
            }
            catch (IOException)
            {
                continue;
            }

            int open = stat.IndexOf('(', StringComparison.Ordinal);
            ticks[Path.GetFileName(task)] = (stat[(open + 1)..stat.LastIndexOf(')')], Ticks(stat));
        }

        return ticks;
    }

    private static void Report(string what, Window window)
    {
        // Clock ticks are 1/100 s on Linux.
        const double TicksPerSecond = 100.0;
        double load = double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        long own = window.After.Where(static p => p.Value.Name == Sampler).Sum(p => p.Value.Ticks - (window.Before.TryGetValue(p.Key, out var b) ? b.Ticks : 0));
        long total = window.Process - own;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {100.0 * total / TicksPerSecond / window.Seconds:0.00}% of one core over {window.Seconds:0.0} s, {window.Frames} frames, load average {load:0}"));
        // Threads of one name (the thread-pool's workers) are summed; what threads that ended used is the rest.
        var byName = new Dictionary<string, long>();
        foreach ((string id, (string name, long ticks)) in window.After.Where(static p => p.Value.Name != Sampler))
        {
            byName[name] = byName.GetValueOrDefault(name) + ticks - (window.Before.TryGetValue(id, out var before) ? before.Ticks : 0);
        }

        foreach ((string name, long used) in byName.OrderByDescending(static p => p.Value))
        {
            if (used > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-18} {100.0 * used / TicksPerSecond / window.Seconds:0.00}%"));
            }
        }

        // Threads that ended between two samples, after their last one.
        long unseen = total - byName.Values.Sum();
        if (unseen > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"not seen by name",-18} {100.0 * unseen / TicksPerSecond / window.Seconds:0.00}%"));
        }
    }

    private readonly record struct Window(Dictionary<string, (string Name, long Ticks)> Before, Dictionary<string, (string Name, long Ticks)> After, long Process, double Seconds, long Frames);
}
