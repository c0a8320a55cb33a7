using System.Globalization;
using System.Numerics;
using System.Text;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// Random play over the shipped playroom (<see cref="PlayroomMonkey"/>): no error is logged, no object
/// is lost, nothing ends out of a finger's reach or rests in the air, and the room holds the same objects,
/// showing the same states, after leaving and returning.
/// The suite plays a short, fixed game. A longer one, or another seed, runs from the command line
/// (tests/README.md):
/// <code>
/// PLAYISLES_MONKEY_TOUCHES=200000 PLAYISLES_SEED=7 dotnet test tests/Game.Tests -c Release --filter FullyQualifiedName~PlayroomMonkeyTests
/// </code>
/// A failure names its seed and the last actions that led to it.
/// </summary>
[LongRunning]
public sealed class PlayroomMonkeyTests
{
    public const string TouchesVariable = "PLAYISLES_MONKEY_TOUCHES";
    public const string SeedVariable = "PLAYISLES_SEED";
    private const int DefaultTouches = 1500;
    private const int DefaultSeed = 20261218;

    /// <summary>Presses between two quiet checks (all fingers up, everything settled, left and entered again).</summary>
    private const int TouchesPerRound = 100;

    [Fact]
    public void Random_touches_fingers_and_back_presses_lose_nothing_and_leave_everything_in_reach_on_the_ground_and_the_same_after_returning()
    {
        int touches = Setting(TouchesVariable, DefaultTouches);
        int seed = Setting(SeedVariable, DefaultSeed);
        using var content = new ContentWorld();

        // Rated already: after three minutes of play the rate-us prompt would stand in front of the scene.
        content.World.Preferences.SetInt(QuabPlugin.LovingTheGame.RATE_THE_APP, 1);
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        var monkey = new PlayroomMonkey(content, seed);
        PlayInRounds(content, monkey, seed, touches);

        Assert.True(monkey.BackPresses > touches / TouchesPerRound, "the back key was pressed at random moments too");
        Assert.True(monkey.HoldingFrames > touches, "the fingers carried the room's objects about, not only the background");
    }

    /// <summary>
    /// Plays <paramref name="touches"/> presses in rounds; after each round, with every finger up and
    /// everything settled, the room is checked, left and entered again, and checked once more. With
    /// <paramref name="keepsItsObjects"/> (a room that makes nothing and uses nothing up) it must
    /// also hold the objects it started with.
    /// </summary>
    internal static void PlayInRounds(ContentWorld content, PlayroomMonkey monkey, int seed, int touches, bool keepsItsObjects = true)
    {
        monkey.Settle();
        List<string>? census = keepsItsObjects ? Census(content) : null;
        Assert.True(census is null || census.Count > 0, "The room holds objects to play with.");

        while (monkey.Touches < touches)
        {
            int roundEnd = Math.Min(touches, monkey.Touches + TouchesPerRound);
            Play(monkey, seed, () =>
            {
                while (monkey.Touches < roundEnd)
                {
                    monkey.PlayFrame();
                }

                monkey.LiftAll();
                monkey.Settle();
            });
            CheckRoom(content, monkey, seed, census, "before leaving");

            List<Placed> before = Layout(content);
            monkey.Note("leaving and entering again, all quiet");
            Play(monkey, seed, monkey.PressBack);
            Play(monkey, seed, monkey.Settle);
            CheckRoom(content, monkey, seed, census, "after returning");
            string moved = Differences(before, Layout(content));
            Require(moved.Length == 0, monkey, seed, "the room changed between leaving and returning:" + Environment.NewLine + moved);
        }
    }

    [Fact]
    public void The_room_census_leaves_out_the_characters_that_come_and_go_through_the_palette()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        BatchPaletteContent pages = PaletteEndToEndTests.ShowPalette(content);
        List<string> census = Census(content);

        // The page fills up again with another character, wearing clothes of its own.
        CharacterBehaviour pulled = pages.batches[0].paletteObjects.OfType<CharacterBehaviour>().First();
        content.PullOnto(pulled, new Vector2(-3f, -3.5f), settleFrames: 60);

        Assert.Equal(census, Census(content));
    }

    /// <summary>Runs some play; an exception, or an error line (which a test world turns into one), fails with the seed and the last actions.</summary>
    private static void Play(PlayroomMonkey monkey, int seed, Action play)
    {
        try
        {
            play();
        }
#pragma warning disable CA1031 // any failure of the game is reported with what led to it
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Require(false, monkey, seed, "it broke: " + ex);
        }
    }

    private static void CheckRoom(ContentWorld content, PlayroomMonkey monkey, int seed, List<string>? census, string when)
    {
        if (census is not null)
        {
            List<string> now = Census(content);
            Require(now.SequenceEqual(census), monkey, seed, $"{when}, objects were lost or made: had [{string.Join(", ", census)}], now [{string.Join(", ", now)}]");
        }

        string unreachable = Unreachable(content);
        Require(unreachable.Length == 0, monkey, seed, $"{when}, out of a finger's reach: {unreachable}");
        string lifted = AtTheDragDepth(content);
        Require(lifted.Length == 0, monkey, seed, $"{when}, with every finger up, resting at the drag depth (in front of everything): {lifted}");
        string hanging = InTheAir(content);
        Require(hanging.Length == 0, monkey, seed, $"{when}, with every finger up and everything settled, resting in the air: {hanging}");
    }

    /// <summary>Objects resting off the line of what holds them (<see cref="AirDrop.OffTheLine(IObject, bool)"/>); what a character holds or wears goes with its pose.</summary>
    private static string InTheAir(ContentWorld content)
    {
        var air = new AirDrop(content);
        var found = new StringBuilder();
        foreach (IObject item in Objects(content))
        {
            if (!OnCharacter(item) && air.OffTheLine(item, justLetGo: false) is { } off)
            {
                found.Append(off).Append("; ");
            }
        }

        return found.ToString();
    }

    private static string AtTheDragDepth(ContentWorld content)
    {
        var found = new StringBuilder();
        foreach (IObject item in Objects(content).Concat(WornClothes(content)))
        {
            if (MathF.Abs(item.Position.Z - InteractiveSystem.DRAG_Z_ORDER) < 0.01f)
            {
                found.Append(CultureInfo.InvariantCulture, $"{item.Name} at {item.Position}; ");
            }
        }

        return found.ToString();
    }

    /// <summary>
    /// The names of the room's own objects, sorted: hidden or destroyed ones are missing from it. The
    /// scroller and the character palette with its pages are not the room's, nor the characters a
    /// child brings in from the palette and puts back, nor the clothes, which pass between the room and
    /// those characters (one put on sets down what it replaces, and goes with its wearer).
    /// </summary>
    private static List<string> Census(ContentWorld content) =>
        [.. Objects(content).Where(static o => o is not PaletteObject && !ID.IsCharacterAsset(o.id)).Select(static o => o.Name).Order(StringComparer.Ordinal)];

    /// <summary>The clothes worn by the characters in the room (not in the palette), which lie hidden under them.</summary>
    private static IEnumerable<IObject> WornClothes(ContentWorld content) =>
        content.World.FindAll<CharacterBehaviour>().Where(static c => c.GetComponentInParent<CharacterPalette>(includeInactive: true) == null)
            .Select(static c => c.wearablesData?.bodyWearHandler.current).OfType<IObject>().Where(static o => !o.Node.ActiveInHierarchy);

    /// <summary>
    /// The room's objects: not the scroller, nor a palette (the characters' or a toy drawer's) with what its pages show, nor an invisible foot block, nor a node that
    /// only lays out others (the reef's row of shells), which has no body of its own, nor a soap bubble, which floats off and pops by itself.
    /// </summary>
    private static IEnumerable<IObject> Objects(ContentWorld content) =>
        content.World.FindAll<IObject>().Where(static o => o is not IOScrollingObject and not IOBubble and not FixtureFootBlock && o.Node.ActiveInHierarchy && o.MainCollider() != null
            && o.GetComponentInParent<CharacterPalette>(includeInactive: true) == null && o.GetComponentInParent<IEPalette>(includeInactive: true) == null);

    /// <summary>
    /// Objects no finger could press: the touch collider must be enabled and overlap what the camera can
    /// show, the scene's width across and the view's height up and down.
    /// </summary>
    private static string Unreachable(ContentWorld content)
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Bounds scene = Expect.NotNull(system.GetComponent<BoxCollider>()).Bounds;
        Camera camera = Expect.NotNull(system.Camera);
        float cameraY = camera.Node.Position.Y;
        Rect reach = Rect.MinMaxRect(scene.Min.X, cameraY - camera.OrthographicSize, scene.Max.X, cameraY + camera.OrthographicSize);
        var found = new StringBuilder();
        // The invisible blocks that send what is let go over a fixture to its foot take no finger.
        foreach (IObject item in Objects(content).Where(static o => o is not IOwashinMachinObstruct))
        {
            Collider touch = item.TouchCollider;
            Bounds bounds = touch.Bounds;
            bool overlaps = bounds.Max.X > reach.XMin && bounds.Min.X < reach.XMax && bounds.Max.Y > reach.YMin && bounds.Min.Y < reach.YMax;
            // A shut basket or wardrobe keeps its contents from a finger, and what lies on a thing (the box on the gift paper) is touched instead of it.
            bool shutAway = !touch.IsActiveAndEnabled && (item.parent || Objects(content).Any(o => ReferenceEquals(o.parent, item)));
            if ((!touch.IsActiveAndEnabled && !shutAway) || !overlaps)
            {
                found.Append(CultureInfo.InvariantCulture, $"{item.Name} at {item.Position} ({(overlaps ? "its touch is off" : "outside the view")}, on '{(item.parent ? Expect.NotNull(item.parent).Name : "-")}'); ");
            }
        }

        return found.ToString();
    }

    /// <summary>
    /// What a child finds in the room: each object by name, on what it stands, where, and the state it
    /// shows (a lamp on or off). What a character holds or wears moves with its pose, so it is found by its holder alone;
    /// a jumper on a trampoline hops on, so it is found across and in depth, at whatever height its hop has reached.
    /// </summary>
    private static List<Placed> Layout(ContentWorld content) =>
        [.. Objects(content).Select(static o => new Placed(o.Name, Kind(o), o.parent ? Expect.NotNull(o.parent).Name : "-", PlaceOf(o), o is IOSimpleTap tap ? tap.currentState : 0, PlaceIsKept(o)))];

    private static Vector3 PlaceOf(IObject item) =>
        OnCharacter(item) ? Vector3.Zero : item.parent is IETrampoline ? item.Position with { Y = 0f } : item.Position;

    /// <summary>A thing authored into the room (no template) standing directly in it is not written: it is back at its authored place on the next visit.</summary>
    private static bool PlaceIsKept(IObject item) =>
        !string.IsNullOrEmpty(item.prefabGuid) || item.Node.Parent != Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).Node;

    /// <summary>What a thing is: its template, when it has one (a machine names the bottle it makes, which comes back by its template's name), else its name.</summary>
    private static string Kind(IObject item) => string.IsNullOrEmpty(item.prefabGuid) ? item.Name : item.prefabGuid;

    private static bool OnCharacter(IObject item) =>
        item is not CharacterBehaviour && item.GetComponentInParent<CharacterBehaviour>(includeInactive: true) != null;

    /// <summary>Each object found before leaving must be found again: the same name, holder and state, at the same place and depth.</summary>
    private static string Differences(List<Placed> before, List<Placed> after)
    {
        var unmatched = new List<Placed>(after);
        var text = new StringBuilder();
        foreach (Placed placed in before)
        {
            int match = unmatched.FindIndex(placed.SameAs);
            if (match < 0)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"  {placed} is not found again");
            }
            else
            {
                unmatched.RemoveAt(match);
            }
        }

        foreach (Placed extra in unmatched)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"  found instead: {extra}");
        }

        return text.ToString();
    }

    private static void Require(bool condition, PlayroomMonkey monkey, int seed, string what)
    {
        if (!condition)
        {
            Assert.Fail($"Seed {seed}, after {monkey.Touches} touches: {what}{Environment.NewLine}Last actions:{Environment.NewLine}{monkey.Recent}");
        }
    }

    private static int Setting(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;

    private sealed record Placed(string Name, string Kind, string Holder, Vector3 Position, int State, bool PlaceKept)
    {
        private const float Tolerance = 0.01f;

        public bool SameAs(Placed other) =>
            other.Kind == Kind && other.State == State && (!PlaceKept || SamePlace(other));

        private bool SamePlace(Placed other) =>
            other.Holder == Holder
            && MathF.Abs(other.Position.X - Position.X) < Tolerance
            && MathF.Abs(other.Position.Y - Position.Y) < Tolerance
            && MathF.Abs(other.Position.Z - Position.Z) < Tolerance;
    }
}
