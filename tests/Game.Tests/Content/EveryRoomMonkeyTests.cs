using System.Globalization;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// Random play (<see cref="PlayroomMonkey"/>) in every shipped room, with the checks of the playroom's
/// but its count (the rooms make things and use them up): no error logged, nothing out of reach or in
/// the air, and the room the same after leaving and returning. A door or a portal that takes the child elsewhere is followed back into the room.
/// The suite plays a few presses in each room; more, or another seed (tests/README.md):
/// <code>
/// PLAYISLES_ROOM_TOUCHES=30000 PLAYISLES_SEED=7 dotnet test tests/Game.Tests -c Release --filter FullyQualifiedName~EveryRoomMonkey
/// </code>
/// </summary>
[LongRunning]
public sealed class EveryRoomMonkeyTests
{
    public const string TouchesVariable = "PLAYISLES_ROOM_TOUCHES";
    private const int DefaultTouches = 100;
    private const int DefaultSeed = 20261219;

    // The rooms played here; the rest play in EveryRoomMonkeyMoreTests beside it.
    private static readonly string[] PlayedHere = ["Playroom", "CastleChambers", "CadrithCave", "CastleKitchen", "Meadow", "GrindlewickKitchen", "GrindlewickPlayground", "TessaryAirport"];

    public static TheoryData<string> RoomsHere => NothingInTheAirSweepTests.Rows(PlayedHere);

    public static TheoryData<string> OtherRooms => NothingInTheAirSweepTests.Rows(NothingInTheAirSweepTests.Rooms.Except(PlayedHere));

    [Theory]
    [MemberData(nameof(RoomsHere))]
    public void Random_play_in_the_room_loses_nothing_and_leaves_everything_in_reach_on_the_ground_and_the_same_after_returning(string room) => Play(room);

    /// <summary>Plays <paramref name="room"/> at random with the checks of the playroom's random play.</summary>
    internal static void Play(string room)
    {
        int touches = Setting(TouchesVariable, DefaultTouches);
        int seed = Setting(PlayroomMonkeyTests.SeedVariable, DefaultSeed);
        using var content = new ContentWorld();

        // Rated already: the rate-us prompt would stand in front of the room after a few minutes of play.
        content.World.Preferences.SetInt(QuabPlugin.LovingTheGame.RATE_THE_APP, 1);
        NothingInTheAirSweepTests.Enter(content, room);
        var monkey = new PlayroomMonkey(content, seed, room, c => NothingInTheAirSweepTests.Enter(c, room));
        // The rooms' machines, jars, drawers and knives make things, and their pots and bins use things up.
        PlayroomMonkeyTests.PlayInRounds(content, monkey, seed, touches, keepsItsObjects: false);
    }

    private static int Setting(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
}
