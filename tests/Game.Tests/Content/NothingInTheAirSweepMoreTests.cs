using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The sweep of <see cref="NothingInTheAirSweepTests"/> over the rooms it leaves to this class, run beside it.</summary>
[LongRunning]
public sealed class NothingInTheAirSweepMoreTests
{
    [Theory]
    [MemberData(nameof(NothingInTheAirSweepTests.OtherScenes), MemberType = typeof(NothingInTheAirSweepTests))]
    public void Nothing_let_go_anywhere_over_the_room_rests_in_the_air(string scene) => NothingInTheAirSweepTests.Sweep(scene);
}
