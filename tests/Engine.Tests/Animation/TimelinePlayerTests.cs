/*
 * Plays a small signal timeline in a test world and checks which signals are raised, in which
 * frame, and when playback stops. Setup builds the world, the player and one shared list; its two
 * event handlers append "name@frame" entries there. The tests then drive the player through Play,
 * Step and Stop and compare the list, so an entry's position shows order and its suffix shows
 * timing.
 */
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Animation;

public sealed class TimelinePlayerTests
{
    private static (World World, TimelinePlayer Player, List<string> Heard) Setup(float duration)
    {
        World world = TestWorld.Create(TestWorld.Options with { FrameSeconds = 0.25 });
        var sequence = new TimelineAsset { duration = duration };
        // Added out of time order on purpose: b and c share 0.5, so they must keep their insertion
        // order after a.
        sequence.AddSignal(0.5f, "b").AddSignal(0f, "a").AddSignal(0.5f, "c").AddSignal(duration, "end");
        TimelinePlayer player = world.CreateNode("cutscene").AddComponent<TimelinePlayer>();
        player.Asset = sequence;
        var heard = new List<string>();
        player.SignalRaised += (_, signal) => heard.Add(FormattableString.Invariant($"{signal.name}@{world.Clock.FrameCount}"));
        player.Stopped += _ => heard.Add(FormattableString.Invariant($"stopped@{world.Clock.FrameCount}"));
        return (world, player, heard);
    }

    [Fact]
    public void Plays_its_signals_in_time_order_then_stops_at_its_duration()
    {
        (World world, TimelinePlayer player, List<string> heard) = Setup(1f);
        using (world)
        {
            Assert.Equal(1f, player.Duration);
            player.Play();

            world.Step(6);

            // With 0.25 s frames, frame 0 ends at 0.25, frame 1 at 0.5 and frame 3 at 1.0, hence
            // b@1 and end@3; the last two steps add nothing.
            Assert.Equal(["a@0", "b@1", "c@1", "end@3", "stopped@3"], heard);
            Assert.False(player.IsPlaying);
            Assert.Equal(1f, player.Time);
        }
    }

    [Fact]
    public void Stop_rewinds_and_raises_stopped_once()
    {
        (World world, TimelinePlayer player, List<string> heard) = Setup(2f);
        using (world)
        {
            player.Play();
            world.Step();
            player.Stop();
            player.Stop();

            Assert.Equal(["a@0", "stopped@1"], heard);
            Assert.Equal(0f, player.Time);

            player.Play();
            world.Step();
            Assert.Equal("a@1", heard[^1]);
        }
    }
}
