using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// A child's drop played by a finger on a headless world: the thing pressed where it is drawn, carried
/// until its drawn middle is a fraction across the target's picture and its drawn bottom a height above
/// the picture's top, and let go there (within a fifth of a unit, as a hand aims).
/// </summary>
internal static class ChildHand
{
    /// <summary>The six drops a receiver must take: three places across its picture at two heights.</summary>
    public static readonly (float Across, float Above)[] Drops =
    [
        (0.25f, 0f), (0.5f, 0f), (0.75f, 0f),
        (0.25f, 1f), (0.5f, 1f), (0.75f, 1f),
    ];

    /// <summary>The six drops as a test's table of cases.</summary>
    public static TheoryData<float, float> Cases
    {
        get
        {
            var cases = new TheoryData<float, float>();
            foreach ((float across, float above) in Drops)
            {
                cases.Add(across, above);
            }

            return cases;
        }
    }

    private const int MaxCarryFrames = 120;

    /// <summary>Presses <paramref name="item"/> where it is drawn and carries it over <paramref name="target"/>'s picture; the finger stays down.</summary>
    public static TouchExtensions.Finger CarryOver(ContentWorld content, IObject item, SceneNode target, float across, float above)
    {
        ArgumentNullException.ThrowIfNull(item);
        return CarryHeldOver(content, Press(content, item), () => item, target, across, above);
    }

    /// <summary>
    /// Carries what the finger holds (asked afresh each frame: a jar's press hands over a new cookie)
    /// over <paramref name="target"/>'s picture; the finger stays down.
    /// </summary>
    public static TouchExtensions.Finger CarryHeldOver(ContentWorld content, TouchExtensions.Finger hand, Func<IObject> held, SceneNode target, float across, float above, Func<IObject, Bounds>? aimed = null) =>
        CarryHeldOver(content, hand, held, () => Drawn(target), across, above, aimed);

    /// <summary>
    /// A whole drop over a box of the world rather than a picture (a fixture whose box stands higher than
    /// its picture), then <paramref name="settleFrames"/> frames for it to come to rest.
    /// </summary>
    public static void DropOver(ContentWorld content, IObject item, Bounds over, float across, float above, int settleFrames = 90)
    {
        ArgumentNullException.ThrowIfNull(item);
        TouchExtensions.Finger hand = Press(content, item);
        CarryHeldOver(content, hand, () => item, () => over, across, above, null).Release();
        content.World.Step(settleFrames);
    }

    private static TouchExtensions.Finger Press(ContentWorld content, IObject item)
    {
        Bounds drawn = Drawn(item.Node);
        Vector2 grip = new((drawn.Min.X + drawn.Max.X) / 2f, (drawn.Min.Y + drawn.Max.Y) / 2f);
        return content.World.Touch(0).AtWorld(grip).Hold(2);
    }

    private static TouchExtensions.Finger CarryHeldOver(ContentWorld content, TouchExtensions.Finger hand, Func<IObject> held, Func<Bounds> picture, float across, float above, Func<IObject, Bounds>? aimed)
    {
        ArgumentNullException.ThrowIfNull(hand);
        ArgumentNullException.ThrowIfNull(held);
        Vector2 finger;
        using (content.World.Enter())
        {
            finger = Expect.NotNull(Camera.Main).ScreenToWorld(hand.Position);
        }

        for (int frame = 0; frame < MaxCarryFrames; frame++)
        {
            IObject item = held();
            Vector2 miss = Aim(aimed == null ? Drawn(item.Node) : aimed(item), picture(), across, above);
            if (miss.Length() < 0.2f && frame > 10)
            {
                break;
            }

            // A hand closes on its aim in a few frames, not in one jump.
            finger += miss * 0.3f;
            hand.MoveToWorld(finger);
        }

        return hand;
    }

    /// <summary>A whole drop: carried over the picture and let go, then <paramref name="settleFrames"/> frames for it to come to rest.</summary>
    public static void DropOver(ContentWorld content, IObject item, SceneNode target, float across, float above, int settleFrames = 90)
    {
        CarryOver(content, item, target, across, above).Release();
        content.World.Step(settleFrames);
    }

    /// <summary>The world box a node and its children are drawn in: sprites and skinned sprites that show.</summary>
    public static Bounds Drawn(SceneNode node)
    {
        var pieces = new List<Bounds>();
        pieces.AddRange(node.GetComponentsInChildren<SpriteRenderer>(includeInactive: false).Where(static s => s.Enabled && s.Sprite != null).Select(static s => s.Bounds));
        pieces.AddRange(node.GetComponentsInChildren<SkinnedSprite>(includeInactive: false).Select(static s => s.Bounds));
        if (pieces.Count == 0)
        {
            return new Bounds(node.Position, Vector3.Zero);
        }

        Bounds box = pieces[0];
        foreach (Bounds piece in pieces.Skip(1))
        {
            box.Encapsulate(piece);
        }

        return box;
    }

    /// <summary>How far the drawn thing (or the part of it a child aims with) is from where the drop aims it.</summary>
    private static Vector2 Aim(Bounds drawn, Bounds picture, float across, float above)
    {
        float x = picture.Min.X + ((picture.Max.X - picture.Min.X) * across);
        float y = picture.Max.Y + above;
        return new Vector2(x - ((drawn.Min.X + drawn.Max.X) / 2f), y - drawn.Min.Y);
    }
}
