using System.Globalization;
using System.Text;
using Core.Entities;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// Every movable thing of every shipped room let go over the room (<see cref="AirDrop"/>): over each
/// fixture, on its top and up in the air above it, and at a grid of points; once still, none may rest
/// in the air. The suite lets go at a coarse grid; a finer one runs from the command line
/// (tests/README.md):
/// <code>
/// PLAYISLES_AIR_GRID=fine dotnet test tests/Game.Tests -c Release --filter FullyQualifiedName~NothingInTheAirSweep
/// </code>
/// A failure names the scene, the object and the point.
/// </summary>
[LongRunning]
public sealed class NothingInTheAirSweepTests
{
    public const string GridVariable = "PLAYISLES_AIR_GRID";

    /// <summary>Every shipped room a child plays in.</summary>
    public static IReadOnlyList<string> Rooms { get; } =
    [
        "Attic", "CadrithCave", "CadrithRiver", "CastleChambers", "CastleKitchen", "DelvenReef", "Factory", "GrindlewickHouse",
        "GrindlewickKitchen", "GrindlewickPlayground", "Kitchen", "LivingRoom", "Meadow", "Playroom", "TessaryAirport", "WendleRoom",
    ];

    // The tests of one class run one after another and the castle kitchen's sweep alone is long: these rooms
    // are swept here, the rest in NothingInTheAirSweepMoreTests beside it.
    private static readonly string[] SweptHere = ["CastleKitchen", "Attic", "CadrithRiver", "DelvenReef", "Factory", "Meadow", "WendleRoom"];

    public static TheoryData<string> ScenesHere => Rows(SweptHere);

    public static TheoryData<string> OtherScenes => Rows(Rooms.Except(SweptHere));

    /// <summary>Cases of a theory, one room each.</summary>
    public static TheoryData<string> Rows(IEnumerable<string> rooms)
    {
        var rows = new TheoryData<string>();
        foreach (string room in rooms)
        {
            rows.Add(room);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(ScenesHere))]
    public void Nothing_let_go_anywhere_over_the_room_rests_in_the_air(string scene) => Sweep(scene);

    /// <summary>Lets every movable thing of <paramref name="scene"/> go at the grid's points and fails naming each that rests in the air.</summary>
    internal static void Sweep(string scene)
    {
        bool fine = string.Equals(Environment.GetEnvironmentVariable(GridVariable), "fine", StringComparison.OrdinalIgnoreCase);
        using var content = new ContentWorld();
        Enter(content, scene);
        var air = new AirDrop(content);
        var failures = new StringBuilder();
        int drops = 0;
        int count = air.Movables().Count;
        for (int index = 0; index < count; index++)
        {
            List<IObject> movables = air.Movables();
            if (index >= movables.Count)
            {
                break;
            }

            IObject item = movables[index];
            foreach ((System.Numerics.Vector2 point, string over) in air.Points(item, fine))
            {
                if (item.IsDestroyed || !item.Node.ActiveInHierarchy || !air.LetGo(item, point))
                {
                    break;
                }

                drops++;
                if (content.ActiveScene != scene)
                {
                    // A portal let go over takes the child away; the room is entered again for the next thing.
                    Enter(content, scene);
                    break;
                }

                string? off = air.OffTheLine(item);
                if (off != null)
                {
                    failures.AppendLine(CultureInfo.InvariantCulture, $"  {scene}: let go at ({point.X:0.00}, {point.Y:0.00}), {over}: {off}");
                }
            }
        }

        Assert.True(drops > 0, $"Nothing in {scene} was let go.");
        Assert.True(failures.Length == 0, $"In the air after {drops} drops:{Environment.NewLine}{failures}");
    }

    /// <summary>Into the room as a child goes: its tile, or for the attic the living room's mouse hole.</summary>
    internal static void Enter(ContentWorld content, string scene)
    {
        // The attic's back key leads to the living room, where its way in is.
        bool underTheAttic = scene == "Attic" && content.ActiveScene == "LivingRoom";
        bool started = global::Core.GameManager_2.GameSceneData != null;
        if (!underTheAttic && content.ActiveScene != ContentWorld.SelectionScene && (!started || content.ActiveScene != ContentWorld.SelectionOf(scene == "Attic" ? "LivingRoom" : scene)))
        {
            content.Start();
        }

        if (scene == "Attic")
        {
            if (!underTheAttic)
            {
                content.OpenFromItsTile("LivingRoom");
            }

            global::Core.IODoor cupboard = content.Find<global::Core.IODoor>("Cupboard");
            PlayroomRunTests.InView(content, cupboard.Node.Position);
            PlayroomRunTests.TapWorld(content, cupboard.Node.Position);
            content.World.Step(30);
            hiddenScene hole = content.Find<hiddenScene>("Mouse Hole");
            PlayroomRunTests.InView(content, hole.Node.Position);
            PlayroomRunTests.TapWorld(content, hole.Node.Position);
            content.StepUntilLoaded();
        }
        else
        {
            content.OpenFromItsTile(scene);
        }

        Assert.Equal(scene, content.ActiveScene);
        content.World.Step(60);
    }
}
