using System.Globalization;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// Lets things go over a room and tells where one came to rest in the air. An object at rest must
/// stand on the line of what holds it: a holder it is under (a top, a slot, a hand), or, held by none,
/// the floor band of a ground, a wall's foot or the foot of a fixture that sent it there; and nothing
/// may rest just above a thing drawn in front of it, as if let go on it and never come down. Wall
/// mounts and picture frames stay where they are let go.
/// </summary>
internal sealed class AirDrop(ContentWorld content)
{
    /// <summary>How far off a line a resting bottom may be: the eased moves end on their line exactly.</summary>
    public const float LineTolerance = 0.05f;

    /// <summary>How far in front of a fixture's foot it may send a thing: a teleporter lays it a little before its arch.</summary>
    public const float FootTolerance = 0.15f;

    /// <summary>How far above a thing drawn in front of it a resting object reads as hanging over it.</summary>
    public const float HangingReach = 1f;

    private const int MaxSettleFrames = 150;

    // A belt carries a rider its whole length before it falls off the end; the longest takes some seconds.
    private const int MaxRideFrames = 600;
    private const int MaxParkedFrames = (int)((IOSimple.RegenerateSeconds + 1f) * 60f);

    private InteractiveSystem System => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());

    /// <summary>The objects a finger may carry about the room, in the system's order: none of the palette, the scroller or a fixture.</summary>
    public List<IObject> Movables() =>
        [.. System.iObjects.Values.Where(static o => !o.isStatic && o.Node.ActiveInHierarchy && o is not IOScrollingObject && o.GetComponentInParent<CharacterPalette>(includeInactive: true) == null)];

    /// <summary>
    /// The places to let <paramref name="item"/> go at, each a point for its bottom's middle and what
    /// it is over: over the middle (or three places) of every other receiver, on its top and above it up
    /// in the air, and a grid over the whole room.
    /// </summary>
    public List<(Vector2 Bottom, string Over)> Points(IObject item, bool fine)
    {
        InteractiveSystem system = System;
        Bounds room = Expect.NotNull(system.GetComponent<BoxCollider>()).Bounds;
        float ceiling = system.mainGround != null ? MathF.Min(system.mainGround.topLimit, room.Max.Y) : room.Max.Y;
        float highest = ceiling - item.Height - 0.1f;
        var points = new List<(Vector2, string)>();
        float[] across = fine ? [0.25f, 0.5f, 0.75f] : [0.5f];
        float[] above = fine ? [0.02f, 0.5f, 1f, 2f, 3.5f] : [0.02f, 1f, 3f];
        foreach (IEntity fixture in system.iEntities.Values)
        {
            if (ReferenceEquals(fixture, item) || fixture is IEWall or IEMainGround or IOScrollingObject || !fixture.Node.ActiveInHierarchy
                || fixture.GetComponentInParent<CharacterPalette>(includeInactive: true) != null || fixture.Node.IsChildOf(item.Node)
                || fixture.Right < room.Min.X || fixture.Left > room.Max.X)
            {
                continue;
            }

            foreach (float a in across)
            {
                foreach (float h in above)
                {
                    float y = MathF.Min(fixture.Top + h, highest);
                    points.Add((new Vector2(fixture.Left + (a * fixture.Width), y), string.Create(CultureInfo.InvariantCulture, $"{h:0.##} above '{fixture.Name}'")));
                }
            }
        }

        float step = fine ? 1f : 4f;
        float rise = fine ? 0.75f : 2f;
        float bottom = system.mainGround != null ? system.mainGround.Bottom + 0.3f : room.Min.Y + 0.3f;
        // Over the floor: a room wider than its floor (one the camera does not scroll) shows no more.
        float left = system.mainGround != null ? MathF.Max(room.Min.X, system.mainGround.Left) : room.Min.X;
        float right = system.mainGround != null ? MathF.Min(room.Max.X, system.mainGround.Right) : room.Max.X;
        for (float x = left + (item.Width / 2f) + 0.2f; x < right - (item.Width / 2f); x += step)
        {
            for (float y = bottom; y < highest; y += rise)
            {
                points.Add((new Vector2(x, y), "the room"));
            }
        }

        return points;
    }

    /// <summary>
    /// Picks the object up where it lies, carries its bottom's middle to the point and lets go there, then
    /// steps until it rests (or has come back from a bin or a fire); false when it was not to be picked up.
    /// A finger reaches only what can be touched: what a machine holds out of reach (food baking in an
    /// oven) is waited for until it is given back.
    /// </summary>
    public bool LetGo(IObject item, Vector2 bottom, bool waitForReturn = true)
    {
        for (int frame = 0; frame < MaxParkedFrames && !item.IsDestroyed && !item.TouchCollider.Enabled; frame++)
        {
            content.World.Step();
        }

        if (item.IsDestroyed || !item.TouchCollider.Enabled)
        {
            return false;
        }

        Vector2 grip = new(item.Position.X, (item.Bottom + item.Top) / 2f);
        IObject? taken = item.OnPointerDown(grip, 0);
        if (!ReferenceEquals(taken, item))
        {
            if (taken != null)
            {
                Expect.NotNull(taken).OnPointerUp(grip, 0);
            }

            content.World.Step();
            return false;
        }

        Vector3 at = item.Position;
        item.Position = new Vector3(at.X + (bottom.X - ((item.Left + item.Right) / 2f)), at.Y + (bottom.Y - item.Bottom), at.Z);
        Vector3 now = item.Position;
        item.OnPointerUp(new Vector2(now.X, now.Y) - item.offset, 0);
        if (waitForReturn)
        {
            Settle(item);
        }
        else
        {
            content.World.Step(2);
        }

        return true;
    }

    /// <summary>Steps until the object's move has ended and it has kept still for two frames; a parked one, and one riding a belt, is waited for.</summary>
    public void Settle(IObject item)
    {
        content.World.Step();
        for (int frame = 0; frame < MaxParkedFrames && Away(item); frame++)
        {
            content.World.Step();
        }

        for (int frame = 0; frame < MaxRideFrames && item.parent is IOConveyorBelt { isOn: true }; frame++)
        {
            content.World.Step();
        }

        Vector3 last = item.IsDestroyed ? Vector3.Zero : item.Position;
        int still = 0;
        for (int frame = 0; frame < MaxSettleFrames && still < 2 && !item.IsDestroyed; frame++)
        {
            content.World.Step();
            Vector3 position = item.Position;
            still = item.moveCoroutine is null && Vector3.DistanceSquared(position, last) < 1e-8f ? still + 1 : 0;
            last = position;
        }
    }

    /// <summary>Gone for a while: burning, thrown away, hidden in a machine.</summary>
    public static bool Away(IObject item) =>
        !item.IsDestroyed && (!item.Node.ActiveInHierarchy || item is IOSimple { IsParked: true });

    /// <summary>
    /// Where the resting object hangs in the air, or none when it stands on the line of what holds it. Just
    /// let go, it must not rest just above a thing drawn in front of it either (<paramref name="justLetGo"/>): a
    /// thing set down in front of it later does not lift it into the air.
    /// </summary>
    public string? OffTheLine(IObject item, bool justLetGo = true)
    {
        if (item.IsDestroyed || Away(item) || item.isWallMount || item.id == ID.PICTURE_FRAME || item.isStatic)
        {
            return null;
        }

        // A thing stands on a line by its collider (what receivers place) or by its picture (what a child
        // sees: some pictures reach below their colliders, and their holders set them down by the picture).
        float drawnBottom = Drawn(item.Node).Min.Y;
        return OffTheLineAt(item, item.Bottom, justLetGo) is { } off && OffTheLineAt(item, drawnBottom, justLetGo) is not null ? off : null;
    }

    /// <summary>The union of the pictures shown under the node, as a child sees it.</summary>
    public static Bounds Drawn(SceneNode node)
    {
        Bounds box = default;
        bool any = false;
        foreach (SpriteRenderer sprite in node.GetComponentsInChildren<SpriteRenderer>(includeInactive: false))
        {
            if (sprite.Enabled && sprite.Sprite != null)
            {
                if (any)
                {
                    box.Encapsulate(sprite.Bounds);
                }
                else
                {
                    box = sprite.Bounds;
                    any = true;
                }
            }
        }

        return any ? box : new Bounds(node.Position, Vector3.Zero);
    }

    private string? OffTheLineAt(IObject item, float bottom, bool justLetGo)
    {
        InteractiveSystem system = System;
        float middle = (item.Left + item.Right) / 2f;
        string where = string.Create(CultureInfo.InvariantCulture, $"'{item.Name}' rests with its bottom at ({middle:0.00}, {bottom:0.00}), z {item.Position.Z:0.00}");
        IEntity? holder = item.parent;
        if (holder != null)
        {
            IEntity held = Expect.NotNull(holder);
            bool onIt = item.Left < held.Right + LineTolerance && item.Right > held.Left - LineTolerance
                && bottom <= held.Top + LineTolerance && item.Top >= held.Bottom - LineTolerance;
            // A shelf's line, or a clothes rack's: its row scrolls sideways past the rack's ends, on one line.
            bool onItsLine = (held is IEShelf shelf && MathF.Abs(bottom - shelf.Node.TransformPoint(new Vector3(0f, shelf.localY, 0f)).Y) <= LineTolerance)
                || (held is BrackwellCastle.Entity.IEWardrobe_Brackwell rack && MathF.Abs(bottom - rack.verticalAlignment) <= LineTolerance);
            return onIt || onItsLine || item.GetComponentInParent<CharacterBehaviour>(includeInactive: true) != null
                ? null
                : where + string.Create(CultureInfo.InvariantCulture, $" off '{held.Name}' that holds it ({held.Left:0.00}..{held.Right:0.00}, {held.Bottom:0.00}..{held.Top:0.00})");
        }

        bool onALine = false;
        foreach (IEntity entity in system.iEntities.Values)
        {
            if (ReferenceEquals(entity, item) || !entity.Node.ActiveInHierarchy || item.Right < entity.Left || item.Left > entity.Right)
            {
                continue;
            }

            bool over = middle >= entity.Left - LineTolerance && middle <= entity.Right + LineTolerance;
            bool floorBand = over && entity is IEGround && bottom >= entity.Bottom - LineTolerance && bottom <= entity.Top + LineTolerance;
            bool foot = entity is not IObject { isStatic: false } && MathF.Abs(bottom - entity.Bottom) <= FootTolerance;
            if (floorBand || foot)
            {
                onALine = true;
                break;
            }
        }

        if (!onALine)
        {
            return where + ", held by nothing and on no floor, foot or top";
        }

        // Where the room was laid out (or a thing came back to it from a bin) is the room's own picture.
        if (!justLetGo || Vector3.DistanceSquared(item.Position, item.StartPosition) < 1e-4f)
        {
            return null;
        }

        IEntity? under = HangingOver(item, bottom);
        return under == null
            ? null
            : where + string.Create(CultureInfo.InvariantCulture, $", just above '{under.Name}' (top {under.Top:0.00}, z {under.Node.Position.Z:0.00}) drawn in front of it");
    }

    /// <summary>A receiver drawn in front of the object whose top lies just under the object's middle: the object looks let go on it and left in the air.</summary>
    private IEntity? HangingOver(IObject item, float bottom)
    {
        InteractiveSystem system = System;
        float middle = (item.Left + item.Right) / 2f;
        foreach (IEntity entity in system.iEntities.Values)
        {
            if (ReferenceEquals(entity, item) || !entity.Node.ActiveInHierarchy || entity is IEGround or IEWall or IOScrollingObject || entity.id == 0
                || entity.GetComponentInParent<CharacterPalette>(includeInactive: true) != null || entity.Node.IsChildOf(item.Node))
            {
                continue;
            }

            float gap = bottom - entity.Top;
            if (middle > entity.Left && middle < entity.Right && gap > LineTolerance && gap <= HangingReach && entity.Node.Position.Z < item.Position.Z)
            {
                return entity;
            }
        }

        return null;
    }
}
