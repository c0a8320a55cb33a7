using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Platform;

namespace PlayIsles.Host.Tests.Lifecycle;

/// <summary>Each run of the host asks its own questions (the parental gate's among them), and a run can be played again.</summary>
public sealed class RandomSeedTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("playisles-seed-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void Each_run_starts_from_a_fresh_seed_written_to_the_log_and_a_given_seed_plays_the_run_again()
    {
        var options = new HostOptions { ForceDemoScene = true, DataPath = data, LogToConsole = false };

        (int seed, int[] draws, string? logged) first = Run(options);
        (int seed, int[] draws, string? logged) second = Run(options);
        (int seed, int[] draws, string? logged) replay = Run(options with { RandomSeed = first.seed });

        Assert.NotEqual(first.seed, second.seed);
        Assert.NotEqual(first.draws, second.draws);
        Assert.Contains(first.seed.ToString(System.Globalization.CultureInfo.InvariantCulture), first.logged, StringComparison.Ordinal);
        Assert.Equal(first.seed, replay.seed);
        Assert.Equal(first.draws, replay.draws);
        Assert.Equal(42, Expect.NotNull(HostOptions.Parse(["--seed", "42"], out _)).RandomSeed);
        Assert.Null(HostOptions.Parse(["--seed", "-1"], out string? error));
        Assert.Contains("--seed", error, StringComparison.Ordinal);
    }

    private static (int Seed, int[] Draws, string? Logged) Run(HostOptions options)
    {
        var events = new PageEvents();
        using World world = HostWorld.Create(options, new HostAudioOutput(new AssetTable(), events), new HostNativePlatform(events), static _ => { });
        using World.Scope scope = world.Enter();
        int[] draws = [.. Enumerable.Range(0, 8).Select(_ => world.Random.Range(0, 1000))];
        string? logged = world.Log.Lines.Where(static l => l.Level == LogLevel.Debug && l.Message.Contains("random seed", StringComparison.Ordinal)).Select(static l => l.Message).FirstOrDefault();
        return (world.Options.RandomSeed, draws, logged);
    }
}
