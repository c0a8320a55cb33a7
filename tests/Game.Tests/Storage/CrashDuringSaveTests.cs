using System.Diagnostics;
using System.Globalization;
using Core;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.SaveLoop;

namespace PlayIsles.Game.Tests.Storage;

/// <summary>
/// A child process saving the scene file, the preferences, a user-made asset and the character files over and over is
/// killed at random moments; after each kill every file holds the version it held before or the one
/// being written, loads the way the game loads it, and no temporary file outlives the next start.
/// More kills: PLAYISLES_CRASH_KILLS (and PLAYISLES_SEED for another sequence), see tests/README.md.
/// </summary>
[LongRunning]
public sealed class CrashDuringSaveTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "playisles-crash-" + Guid.NewGuid().ToString("N"));
    private readonly string content = Path.Combine(AppContext.BaseDirectory, "content");

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task A_save_loop_killed_at_random_moments_leaves_every_file_whole_old_or_new_and_loadable()
    {
        int kills = Settings.Int("PLAYISLES_CRASH_KILLS", 6);
        var random = new Random(Settings.Int("PLAYISLES_SEED", 20261218));
        var held = new Dictionary<string, long?> { ["scene"] = null, ["preferences"] = null, ["asset"] = null, ["characters"] = null, ["tabs"] = null };
        int killedMidLoop = 0;
        for (int run = 1; run <= kills; run++)
        {
            long first = run * 1_000_000L;
            (long? lastDone, bool killedWhileSaving) = await RunAndKillAsync(first, TimeSpan.FromMilliseconds(random.Next(0, 40)));
            killedMidLoop += killedWhileSaving ? 1 : 0;
            foreach ((string file, long? version) in Load())
            {
                long? before = held[file];
                long?[] allowed = lastDone is { } done ? [done, done + 1] : [before, first];
                if (file == "scene")
                {
                    // The scene file keeps a version's last six digits, in every ball's x.
                    allowed = [.. allowed.Select(static v => v % 1_000_000)];
                }

                Assert.True(allowed.Contains(version), $"Run {run}: the {file} holds version {version?.ToString(CultureInfo.InvariantCulture) ?? "none"}, not one of {string.Join(", ", allowed)}.");
                held[file] = version;
            }

            Assert.Empty(Directory.GetFiles(data, "*.tmp-*", SearchOption.AllDirectories));
        }

        Assert.True(killedMidLoop > 0, "No kill landed while the loop was saving.");
    }

    /// <summary>Starts the loop, waits until it saves, lets it run for <paramref name="delay"/> and kills it; gives the last version it finished.</summary>
    private async Task<(long? LastDone, bool KilledWhileSaving)> RunAndKillAsync(long first, TimeSpan delay)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Most of a kill's cost is the program's start; without profile-guided tiering it starts in about
        // two thirds of the time, and what it does once running is the same.
        start.Environment["DOTNET_TieredPGO"] = "0";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PlayIsles.SaveLoop.dll"));
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(content);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        using var loop = Process.Start(start) ?? throw new InvalidOperationException("The save loop did not start.");
        long lastDone = -1;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        loop.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                ready.TrySetResult();
            }
            else if (long.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out long done))
            {
                Interlocked.Exchange(ref lastDone, done);
            }
        };
        loop.BeginOutputReadLine();
        Task exited = loop.WaitForExitAsync();
        if (await Task.WhenAny(ready.Task, exited, Task.Delay(TimeSpan.FromSeconds(60))) != ready.Task)
        {
            throw new InvalidOperationException("The save loop did not get ready: " + await loop.StandardError.ReadToEndAsync());
        }

        await Task.Delay(delay);
        bool running = !loop.HasExited;
        loop.Kill(entireProcessTree: true);
        await loop.WaitForExitAsync();
        long last = Interlocked.Read(ref lastDone);
        return (last < 0 ? null : last, running);
    }

    /// <summary>Loads every file the way the game does, in a new world (so a new start) on the same folder: the version each holds, none when it is missing.</summary>
    private IEnumerable<(string File, long? Version)> Load()
    {
        using World world = SavedRoom.CreateWorld(data, content, static options => GameTestWorld.Create(GameWorld.Options(null, options)));
        InteractiveSystem system = SavedRoom.Create(world);
        List<IObject> balls = system.Node.GetComponentsInChildren<IObject>().FindAll(static o => o.prefabGuid == SavedRoom.BallGuid);
        long? scene = null;
        if (balls.Count > 0)
        {
            Assert.Equal(SavedRoom.Balls, balls.Count);
            float x = balls[0].Node.Position.X;
            Assert.All(balls, b => Assert.Equal(x, b.Node.Position.X));
            scene = (long)x;
        }

        string? preference = world.Preferences.HasKey(SavedRoom.VersionKey) ? world.Preferences.GetString(SavedRoom.VersionKey) : null;
        string? asset = Expect.NotNull(StorageManager.ReadJsonNow(SavedRoom.AssetName, "{}")).AsObject().GetString(SavedRoom.VersionKey);
        var characters = new CharacterDatabase();
        Palette.CharacterDatabaseTests.Run(characters.Load(null));
        string? record = characters.characterStatesData[SavedRoom.CharacterGuid]?[SavedRoom.VersionKey]?.GetValue<string>();
        string? tab = ISystemTab.systemTabs.TryGetValue(SavedRoom.SceneId, out ISystemTab? room) ? room.characters[SavedRoom.CharacterGuid]?[SavedRoom.VersionKey]?.GetValue<string>() : null;
        return
        [
            ("characters", record is null ? null : long.Parse(record, CultureInfo.InvariantCulture)),
            ("tabs", tab is null ? null : long.Parse(tab, CultureInfo.InvariantCulture)),
            ("scene", scene),
            ("preferences", preference is null ? null : long.Parse(preference, CultureInfo.InvariantCulture)),
            ("asset", asset is null ? null : long.Parse(asset, CultureInfo.InvariantCulture)),
        ];
    }
}
