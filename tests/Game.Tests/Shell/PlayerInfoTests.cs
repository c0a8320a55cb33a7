/*
 * Checks how the player's launch record is kept across runs and how stored times are read back.
 * Each run is a world with a chosen clock, version and data folder, built by the World helper; two
 * worlds on one folder stand for two launches of the same installation. PlayerInfo.GetPlayerInfo
 * takes no world, so it has to be called after the world it should read from has been created.
 */
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Shell;

public sealed class PlayerInfoTests
{
    /// <summary>
    /// Differs from the date in the readable rows, so a result equal to it can only come from the
    /// fallback.
    /// </summary>
    private static readonly DateTime Fallback = new(2030, 1, 2, 3, 4, 5, DateTimeKind.Unspecified);

    [Fact]
    public void Launches_keep_the_first_launch_and_take_the_previous_current_launch_as_the_last()
    {
        using var data = new TestFolder("launches");
        {
            string userId;
            DateTime firstStart = new(2026, 12, 31, 23, 0, 0, DateTimeKind.Unspecified);
            using (World first = World(data.Path, firstStart, "1.0"))
            {
                PlayerInfo record = PlayerInfo.GetPlayerInfo();
                // Repeated calls within one launch return the same object, so asking again does
                // not count as another launch.
                Assert.Same(record, PlayerInfo.GetPlayerInfo());
                Assert.Equal(record.firstLaunchTime, record.lastLaunchTime);
                Assert.Equal(record.firstLaunchTime, record.currentLaunchTime);
                Assert.Equal(["1.0", "1.0", "1.0"], new[] { record.firstLaunchVersion, record.lastLaunchVersion, record.currentLaunchVersion });
                Assert.Equal(PlayerInfo.WriteTime(firstStart), first.Preferences.GetString(PlayerInfo.pref_currentLaunchTime));
                // The new record has already been saved, not merely set, which is what lets the
                // next world find it.
                Assert.False(first.Preferences.HasUnsavedChanges);
                userId = record.userID;
            }

            using World second = World(data.Path, firstStart.AddDays(3), "1.1");
            PlayerInfo again = PlayerInfo.GetPlayerInfo();

            Assert.Equal(userId, again.userID);
            Assert.Equal(firstStart, again.firstLaunchTime);
            // The last launch is the value the first run stored as current, not the time of this
            // run: with runs on 31 December and three days later, last stays 31 December and
            // current moves on.
            Assert.Equal(firstStart, again.lastLaunchTime);
            Assert.Equal(firstStart.AddDays(3), again.currentLaunchTime);
            Assert.Equal(["1.0", "1.0", "1.1"], new[] { again.firstLaunchVersion, again.lastLaunchVersion, again.currentLaunchVersion });
            Assert.DoesNotContain(second.Log.Lines, static l => l.Level >= LogLevel.Warning);
        }
    }

    [Theory]
    [InlineData("2026-03-14T09:30:00.0000000", false)]
    [InlineData("03/14/2026 09:30:00", false)]
    [InlineData("2026-03-14 09:30", false)]
    [InlineData("14.03.2026 09:30:00", true)]
    [InlineData("not a time", true)]
    [InlineData("", true)]
    public void Stored_times_are_read_round_trip_then_invariant_else_now_with_one_line(string stored, bool fallsBack)
    {
        using var world = GameTestWorld.Create();

        DateTime read = PlayerInfo.ParseTime(stored, Fallback, "firstLaunchTime");

        // The invariant culture puts the month first, so "03/14/2026" is 14 March while
        // "14.03.2026" would need a month 14 and falls back.
        Assert.Equal(fallsBack ? Fallback : new DateTime(2026, 3, 14, 9, 30, 0), read);
        Assert.Equal(fallsBack ? 1 : 0, world.Log.Lines.Count(static l => l.Level == LogLevel.Warning && l.Message.Contains("firstLaunchTime", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unreadable_stored_launch_time_becomes_now_and_is_written_back_readable()
    {
        using var data = new TestFolder("launch-repair");
        // Serves as the device clock, so it is also the exact value expected in place of the
        // unreadable text.
        DateTime now = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Unspecified);
        using World world = World(data.Path, now, "1.0", prefs => prefs.SetString(PlayerInfo.pref_firstLaunchTime, "Montag, 1. Juni"));

        PlayerInfo record = PlayerInfo.GetPlayerInfo();

        Assert.Equal(now, record.firstLaunchTime);
        Assert.Equal(PlayerInfo.WriteTime(now), world.Preferences.GetString(PlayerInfo.pref_firstLaunchTime));
    }

    private static World World(string dataPath, DateTime now, string version, Action<Preferences>? before = null)
    {
        World world = GameTestWorld.Create(
            GameTestWorld.Options with { Device = new DeviceOptions { LocalTimeAtStart = now }, App = GameWorld.App with { Version = version } },
            persistent: dataPath);
        // Runs once the preferences exist but before the test asks for the record, so stored
        // values can be planted for it to read.
        before?.Invoke(world.Preferences);
        return world;
    }
}
