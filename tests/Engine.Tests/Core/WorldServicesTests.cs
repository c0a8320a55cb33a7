using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public class WorldServicesTests
{
    private static readonly WorldStatic<int> Counter = new(() => 10);
    private static readonly WorldStatic<List<string>> Names = new(() => []);

    [Fact]
    public void World_statics_hold_one_value_per_world()
    {
        World first = TestWorld.Create();
        World second = TestWorld.Create();

        using (first.Enter())
        {
            Counter.Value = 1;
            Names.Value.Add("first");
        }

        Assert.Same(second, World.Current);
        Assert.Equal(10, Counter.Value);
        Assert.Empty(Names.Value);
        Counter.Value = 2;
        Assert.Equal(1, Counter.Get(first));
        Assert.Equal(["first"], Names.Get(first));
        Assert.Equal(10, Counter.Get(TestWorld.Create()));
    }

    [Fact]
    public void The_stepping_world_is_current_during_its_frame_and_the_previous_one_after()
    {
        World stepped = TestWorld.Create();
        int seen = 0;
        stepped.Node("a").With<Recorder>(r => r.Hook = (_, hook) =>
        {
            if (hook == "Update")
            {
                seen = Counter.Value;
            }
        });
        Counter.Set(stepped, 5);
        World other = TestWorld.Create();

        stepped.Step();
        Assert.Equal(5, seen);
        Assert.Same(other, World.Current);
    }

    [Fact]
    public void Each_test_world_has_its_own_persistent_folder_removed_with_the_world()
    {
        World first = TestWorld.Create();
        World second = TestWorld.Create();
        string path = first.PersistentDataPath;

        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.EnumerateFileSystemEntries(path));
        Assert.NotEqual(path, second.PersistentDataPath);
        File.WriteAllText(Path.Combine(path, "save.json"), "{}");

        first.Dispose();
        second.Dispose();
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void Random_sources_with_the_same_seed_give_the_same_sequence()
    {
        float[] Draw(int seed)
        {
            var random = new RandomSource(seed);
            return [.. Enumerable.Range(0, 20).Select(_ => random.Value)];
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));

        World first = TestWorld.Create(TestWorld.Options with { RandomSeed = 3 });
        World second = TestWorld.Create(TestWorld.Options with { RandomSeed = 3 });
        Assert.Equal(
            Enumerable.Range(0, 10).Select(_ => first.Random.Range(0, 1000)),
            Enumerable.Range(0, 10).Select(_ => second.Random.Range(0, 1000)));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(-3, -3)]
    [InlineData(4, 2)]
    public void An_empty_int_range_gives_its_minimum(int min, int max)
    {
        var random = new RandomSource(1);
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal(min, random.Range(min, max)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Int_ranges_exclude_their_maximum_and_reach_every_other_value(int min, int max)
    {
        var random = new RandomSource(11);
        int[] draws = [.. Enumerable.Range(0, 2000).Select(_ => random.Range(min, max))];
        Assert.All(draws, d => Assert.InRange(d, min, max - 1));
        Assert.Equal(max - min, draws.Distinct().Count());
    }

    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-1f, 1f)]
    [InlineData(10f, 10.5f)]
    public void Float_ranges_include_both_ends(float min, float max)
    {
        var random = new RandomSource(5);
        float[] draws = [.. Enumerable.Range(0, 2000).Select(_ => random.Range(min, max))];
        Assert.All(draws, d => Assert.InRange(d, min, max));
        Assert.All(Enumerable.Range(0, 2000), _ => Assert.InRange(random.Value, 0f, 1f));
    }

    [Fact]
    public void The_main_thread_queue_is_drained_at_frame_start_in_order_and_a_failure_is_logged_without_stopping_the_rest()
    {
        World world = TestWorld.Create();
        world.ExpectErrors("queued action failed");
        world.Node("a").With<Recorder>();
        Recorder.Take(world);
        List<string> journal = Recorder.Journal(world);

        var producer = new Thread(() =>
        {
            world.MainThread.Enqueue(() => journal.Add("first"));
            world.MainThread.Enqueue(() => throw new InvalidOperationException("queued action failed"));
            world.MainThread.Enqueue(() =>
            {
                journal.Add("third");
                world.MainThread.Enqueue(() => journal.Add("queued while draining"));
            });
        });
        producer.Start();
        producer.Join();
        Assert.Empty(journal);

        world.Step();
        Assert.Equal(["first", "third", "a.Start", "a.Update", "a.LateUpdate"], Recorder.Take(world));
        Assert.True(world.Log.Contains("queued action failed", LogLevel.Error));
        world.Step();
        Assert.Equal(["queued while draining", "a.Update", "a.LateUpdate"], Recorder.Take(world));
    }
}
