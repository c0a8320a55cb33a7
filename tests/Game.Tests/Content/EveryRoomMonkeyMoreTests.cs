using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The random play of <see cref="EveryRoomMonkeyTests"/> in the rooms it leaves to this class, run beside it.</summary>
[LongRunning]
public sealed class EveryRoomMonkeyMoreTests
{
    [Theory]
    [MemberData(nameof(EveryRoomMonkeyTests.OtherRooms), MemberType = typeof(EveryRoomMonkeyTests))]
    public void Random_play_in_the_room_loses_nothing_and_leaves_everything_in_reach_on_the_ground_and_the_same_after_returning(string room) => EveryRoomMonkeyTests.Play(room);
}
