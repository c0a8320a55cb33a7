using System.Globalization;
using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// A child let loose on the playroom (or another room), from a seed: fingers press on the things in the room or anywhere,
/// several at once, drag them about in small steps and quick flicks, tap, let go, and now and then the
/// back key leaves the room, which is then entered again. It finds the room's objects by kind, so it
/// plays whatever the room holds. Every action is noted, so a failure can tell what led to it.
/// </summary>
internal sealed class PlayroomMonkey
{
    /// <summary>Fingers that fit the router's slots, used most of the time, and some that do not.</summary>
    private static readonly int[] Fingers = [0, 1, 2, 3];
    private static readonly int[] StrayFingers = [9, 10, 11, 15];

    private const int RecentActions = 40;
    private const float PressChance = 0.12f;
    private const float StrayChance = 0.05f;
    private const float OnObjectChance = 0.65f;
    private const float QuickChance = 0.3f;
    private const float FlickChance = 0.08f;
    private const float BackChance = 1f / 900f;

    private readonly ContentWorld content;
    private readonly Random random;
    private readonly List<Held> held = [];
    private readonly Queue<string> recent = new();

    private readonly Action<ContentWorld> enter;
    private readonly string room;
    private readonly string? backLeadsTo;

    /// <summary>A child in the playroom.</summary>
    public PlayroomMonkey(ContentWorld content, int seed)
        : this(content, seed, ContentWorld.PlayroomScene, PlayroomRunTests.OpenPlayroom, ContentWorld.SelectionScene)
    {
    }

    /// <summary>
    /// A child in <paramref name="room"/>, which <paramref name="enter"/> opens from wherever the back key (or a way out) led;
    /// the back key must lead to <paramref name="backLeadsTo"/> when one is named.
    /// </summary>
    public PlayroomMonkey(ContentWorld content, int seed, string room, Action<ContentWorld> enter, string? backLeadsTo = null)
    {
        this.content = content;
        this.room = room;
        this.enter = enter;
        this.backLeadsTo = backLeadsTo;
        random = new Random(seed);
    }

    /// <summary>Times a way out of the room (a door, a hole, a portal) took the child elsewhere, and the room was entered again.</summary>
    public int WaysOut { get; private set; }

    /// <summary>Presses made so far.</summary>
    public int Touches { get; private set; }

    /// <summary>Times the back key left the room.</summary>
    public int BackPresses { get; private set; }

    /// <summary>Frames in which a finger held one of the room's objects: the play reached the objects, not only the background.</summary>
    public int HoldingFrames { get; private set; }

    private World World => content.World;

    /// <summary>The last actions, oldest first, for a failure's message.</summary>
    public string Recent => string.Join(Environment.NewLine, recent);

    /// <summary>Plays one frame: fingers lift, move and go down, perhaps the back key, then the world steps.</summary>
    public void PlayFrame()
    {
        Vector2 screen = Screen.GetSize(World);
        for (int i = held.Count - 1; i >= 0; i--)
        {
            Held finger = held[i];
            finger.FramesLeft--;
            if (finger.FramesLeft <= 0)
            {
                Lift(finger);
                held.RemoveAt(i);
                continue;
            }

            if (!finger.Quick)
            {
                finger.Position = Clamp(finger.Position + Step(), screen);
                World.Input.Move(finger.Id, finger.Position);
            }
        }

        if (held.Count < Fingers.Length && random.NextSingle() < PressChance)
        {
            Press(screen);
        }

        if (random.NextSingle() < BackChance)
        {
            World.Step();
            PressBack();
            return;
        }

        World.Step();
        if (AnyHeld())
        {
            HoldingFrames++;
        }

        if (content.ActiveScene != room || (SceneBuilder.Instance && Expect.NotNull(SceneBuilder.Instance).IsSceneLoading))
        {
            ComeBackFromAWayOut();
        }
    }

    /// <summary>A tap on a door or a portal took the child to another scene: the fingers lift there and the room is entered again.</summary>
    private void ComeBackFromAWayOut()
    {
        WaysOut++;
        LiftAll();
        content.StepUntilLoaded();
        Note($"a way out led to '{content.ActiveScene}'; entering '{room}' again");
        if (content.ActiveScene != room)
        {
            enter(content);
        }
    }

    /// <summary>Lifts every finger where it is and steps a frame.</summary>
    public void LiftAll()
    {
        foreach (Held finger in held)
        {
            Lift(finger);
        }

        held.Clear();
        World.Step();
    }

    /// <summary>The back key, as the device's (Escape on the host's page); then, once the selection screen stands, the room again.</summary>
    public void PressBack()
    {
        Note("back");
        BackPresses++;
        World.Input.PressKey(Key.Escape);
        World.Step();
        World.Input.ReleaseKey(Key.Escape);
        LiftAll();
        content.StepUntilLoaded();
        if (content.ActiveScene == room || (backLeadsTo is not null && content.ActiveScene != backLeadsTo))
        {
            throw new InvalidOperationException($"The back key led to '{content.ActiveScene}', not {backLeadsTo ?? "out of the room"}.");
        }

        enter(content);
    }

    /// <summary>Steps until every fall, slide and regrowth is over (a thrown-away toy takes five seconds to come back).</summary>
    public void Settle()
    {
        World.Step((int)(IOSimple.RegenerateSeconds * 60f) + 120);

        // The last fingers' let-go may have been a tap on a door, which leads away meanwhile.
        if (content.ActiveScene != room)
        {
            ComeBackFromAWayOut();
            World.Step((int)(IOSimple.RegenerateSeconds * 60f) + 120);
        }
    }

    public void Note(string action)
    {
        if (recent.Count == RecentActions)
        {
            recent.Dequeue();
        }

        recent.Enqueue($"[{World.Clock.FrameCount}] {action}");
    }

    private void Press(Vector2 screen)
    {
        int id = random.NextSingle() < StrayChance ? StrayFingers[random.Next(StrayFingers.Length)] : FreeFinger();
        if (id < 0 || held.Exists(f => f.Id == id))
        {
            return;
        }

        (Vector2 point, string what) = random.NextSingle() < OnObjectChance ? PointOnAnObject(screen) : (RandomPoint(screen), "anywhere");
        bool quick = random.NextSingle() < QuickChance;
        var finger = new Held(id, point, quick, quick ? random.Next(1, 12) : random.Next(10, 150));
        held.Add(finger);
        Touches++;
        World.Input.Press(id, point);
        Note(string.Create(CultureInfo.InvariantCulture, $"finger {id} down at ({point.X:0}, {point.Y:0}) on {what}, {(quick ? "quick" : "dragging")} for {finger.FramesLeft} frames"));
    }

    private void Lift(Held finger)
    {
        World.Input.Release(finger.Id, finger.Position);
        Note(string.Create(CultureInfo.InvariantCulture, $"finger {finger.Id} up at ({finger.Position.X:0}, {finger.Position.Y:0})"));
    }

    private static bool AnyHeld()
    {
        InteractiveSystem? system = SceneBuilder.Instance ? Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem() : null;
        if (system == null)
        {
            return false;
        }

        foreach (IObject item in Expect.NotNull(system).iObjects.Values)
        {
            if (item.IsSelected && !item.isStatic)
            {
                return true;
            }
        }

        return false;
    }

    private int FreeFinger()
    {
        foreach (int id in Fingers)
        {
            if (!held.Exists(f => f.Id == id))
            {
                return id;
            }
        }

        return -1;
    }

    /// <summary>A point of a random registered object's touch collider that lies on the screen, else anywhere.</summary>
    private (Vector2 Point, string What) PointOnAnObject(Vector2 screen)
    {
        InteractiveSystem? system = SceneBuilder.Instance ? Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem() : null;
        Camera? camera = Camera.Main;
        if (system == null || camera == null || Expect.NotNull(system).iObjects.Count == 0)
        {
            return (RandomPoint(screen), "anywhere");
        }

        IObject target = system.iObjects.Values[random.Next(system.iObjects.Count)];
        Bounds bounds = target.TouchCollider.Bounds;
        var world = new Vector2(
            bounds.Min.X + (random.NextSingle() * bounds.Size.X),
            bounds.Min.Y + (random.NextSingle() * bounds.Size.Y));
        return (Clamp(Expect.NotNull(camera).WorldToScreen(world), screen), target.Name);
    }

    /// <summary>Mostly a small wander; sometimes a flick across a good part of the screen.</summary>
    private Vector2 Step()
    {
        float reach = random.NextSingle() < FlickChance ? 400f : 25f;
        return new Vector2((random.NextSingle() * 2f - 1f) * reach, (random.NextSingle() * 2f - 1f) * reach);
    }

    private Vector2 RandomPoint(Vector2 screen) => new(random.NextSingle() * (screen.X - 1f), random.NextSingle() * (screen.Y - 1f));

    private static Vector2 Clamp(Vector2 point, Vector2 screen) =>
        Vector2.Clamp(point, Vector2.Zero, screen - Vector2.One);

    private sealed class Held(int id, Vector2 position, bool quick, int framesLeft)
    {
        public int Id { get; } = id;

        public Vector2 Position { get; set; } = position;

        public bool Quick { get; } = quick;

        public int FramesLeft { get; set; } = framesLeft;
    }
}
