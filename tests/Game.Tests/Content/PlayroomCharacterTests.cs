/*
 * Plays with one kid in the furnished playroom and checks the links between it and what it wears,
 * holds, sits on, sleeps in and eats. Tests bring the kid in at KidSpot, then act either by
 * simulated drags or by calling the interaction directly, and step the world so that states and
 * animations can follow. Leaving and reopening the playroom replaces the objects, so everything is
 * looked up again afterwards by guid or name. Links are often checked from both ends, the holder's
 * child and the held thing's parent. A smaller z is nearer the viewer.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.Character_2.Wearable;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The playroom's kid played with as a child would: dressed, given a cup, seated, taken away and back, put to bed and fed.</summary>
[LongRunning]
public sealed class PlayroomCharacterTests
{
    internal const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";
    private const string KittenGuid = "c1d2e3f4a5b64c7d8e9f0a1b2c3d4e51";
    private const string CutAppleGuid = "d2a886a1fa2745cbba52a943e922f01a";
    /// <summary>
    /// Tests that bring in a second character or pet offset it 2 or 3 units along x from here, so
    /// the two do not start on the same point.
    /// </summary>
    private static readonly Vector3 KidSpot = new(-1.5f, -2.4f, 17.5f);

    /// <summary>
    /// Each row gives what is held, whether the left hand holds it, and whether the kid is then put
    /// to bed; both hands are tried asleep, since the lying pose places them differently.
    /// </summary>
    [Theory]
    [InlineData(KittenGuid, true, false)]
    [InlineData("b4b1e0a7c3d94f21a6e85d0c7f3b2a91", false, false)]
    [InlineData(KittenGuid, true, true)]
    [InlineData(KittenGuid, false, true)]
    public void A_kitten_or_baby_held_in_the_kid_s_hand_is_in_that_hand_again_after_leaving_and_returning_and_on_the_kid_while_it_sleeps(string heldGuid, bool leftHand, bool asleep)
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, KidSpot);
        PaletteObject held = content.BringIn<PaletteObject>(heldGuid, KidSpot + new Vector3(3f, 0f, 0f));
        // Handed over directly, without a drag, and the returned value is asserted so that a
        // refused hand-over fails here and not after the reload.
        Assert.True(kid.parts.OfType<CharacterHand>().First(h => h.isLeftHand == leftHand).OnHandleInteractee(held));
        if (asleep)
        {
            // The hand is filled before the kid goes to bed, so the held thing has to follow it
            // into the sleeping pose.
            kid.SimulateInteractionWith(content.Find<IEBed>("Bed"));
        }

        content.World.Step(30);
        if (asleep)
        {
            AssertOnTheSleeper(kid, held);
        }

        PlayroomRunTests.LeavePlayroom(content);
        PlayroomRunTests.OpenPlayroom(content);
        content.World.Step(60);

        // Single fails both when the kid is missing and when it was restored twice.
        CharacterBehaviour back = content.World.FindAll<CharacterBehaviour>().Single(c => c.PreferredGuid == KidGuid);
        PaletteObject again = content.World.FindAll<PaletteObject>().Single(p => p.PreferredGuid == heldGuid);
        CharacterHand hand = back.parts.OfType<CharacterHand>().First(h => h.isLeftHand == leftHand);
        // Both ends of the link are checked, since a restored hand could know its child while the
        // child still had another parent, or the reverse.
        Assert.Same(again, hand.child);
        Assert.Same(hand, again.parent);
        if (asleep)
        {
            AssertOnTheSleeper(back, again);
        }
    }

    /// <summary>
    /// Each row is an offset from the chair's rest point, so the body overlaps the chair without
    /// being exactly on the seat: centred, up and right, down and left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.8f)]
    [InlineData(-0.3f, -0.3f)]
    public void The_kid_let_go_with_its_body_over_the_chair_the_teddy_sits_on_is_refused_and_sits_once_the_teddy_is_lifted_off(float dx, float dy)
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        IOChair chair = content.Find<IOChair>("Chair");
        IObject teddy = content.Find<IObject>("Teddy Bear");
        Assert.Same(chair, teddy.parent);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, KidSpot);
        // restPoint is local to the chair, so it is turned into world space before its height is
        // used.
        Vector2 seat = new(chair.Position.X, chair.Node.TransformPoint(chair.restPoint).Y);

        // The helper carries the pivot, a character's middle, to the point.
        PlayroomRunTests.DragBottomTo(content, kid, seat + new Vector2(dx, dy), settleFrames: 60);

        Assert.Same(chair, teddy.parent);
        Assert.Null(kid.parent);
        Assert.Equal(CharacterState.STAND, kid.CurrentStateName);
        Assert.True(kid.Position.Z < chair.Position.Z, "The kid the chair refused stands in front of it.");

        // The kid stands in front of the teddy now: the teddy is lifted off by hand.
        teddy.SetParent(null, null);
        // Set after the teddy is detached, so the chair no longer counts it as its child when it
        // moves to the floor.
        teddy.Position = new Vector3(-4f, -4f, 6f);
        Assert.Null(chair.child);
        // Uses the same offset as the refused drop, so the emptied chair is what makes the
        // difference.
        PlayroomRunTests.DragBottomTo(content, kid, seat + new Vector2(dx, dy), gripX: 0.3f, settleFrames: 60);

        Assert.Same(chair, kid.parent);
        Assert.Equal(CharacterState.SIT, kid.CurrentStateName);
    }

    /// <summary>
    /// The rows let the baby go left of the bed's middle, at it and right of it, so the drop falls
    /// on different parts of the sleeper.
    /// </summary>
    [Theory]
    [InlineData(-0.8f)]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void A_baby_let_go_on_the_bed_where_the_kid_sleeps_is_not_hung_from_the_sleeper_s_hand_and_lies_in_sight(float alongBed)
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        IEBed bed = content.Find<IEBed>("Bed");
        PlayroomRunTests.InView(content, bed.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, KidSpot);
        kid.SimulateInteractionWith(bed);
        content.World.Step(30);
        Assert.Equal(CharacterState.SLEEP, kid.CurrentStateName);
        BabyCharacterBehaviour baby = content.BringIn<BabyCharacterBehaviour>("b4b1e0a7c3d94f21a6e85d0c7f3b2a91", KidSpot + new Vector3(2f, 0f, 0f));

        // The drag carries a character's pivot, not its feet, to the point. Adding the distance
        // from pivot to bottom puts the feet 0.3 below the bed's top: with the top at -1 and a
        // distance of 0.5, the pivot goes to -0.8 and the feet to -1.3.
        float halfHeight = baby.Position.Y - baby.Bottom;
        PlayroomRunTests.DragBottomTo(content, baby, new Vector2(bed.Node.Position.X + alongBed, bed.Top - 0.3f + halfHeight), settleFrames: 90);

        Assert.All(kid.parts.OfType<CharacterHand>(), h => Assert.Null(h.child));
        Assert.IsNotType<CharacterHand>(baby.parent);
        Assert.Same(kid, bed.currentCharacter);
        // The baby must stay upright; hanging from the sleeper would have given it the rotation of
        // the lying body.
        Assert.Equal(Quaternion.Identity, baby.Node.Rotation);
        Assert.True(baby.Node.ActiveInHierarchy);
        Assert.True(baby.Position.Z < bed.Node.Position.Z, $"The baby stands at z {baby.Position.Z}, hidden behind the bed at {bed.Node.Position.Z}.");
    }

    /// <summary>
    /// The stages build on each other and their order matters: the hat and cup must be on the kid
    /// before it sits and the room is left, so that the return can show all three restored
    /// together.
    /// </summary>
    [Fact]
    public void The_kid_wears_a_hat_holds_a_cup_sits_comes_back_so_then_sleeps_in_the_lying_box_and_eats_the_cut_apple()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, KidSpot);
        Assert.True(Expect.NotNull(kid.animator).Controller != null);
        Assert.IsType<BodyWear>(Expect.NotNull(kid.wearablesData).bodyWearHandler.current);

        HeadWear hat = content.Find<HeadWear>("Hat");
        // Aimed 0.4 below the top of the kid, which is over its head.
        PlayroomRunTests.DragBottomTo(content, hat, new Vector2(kid.Position.X, kid.Top - 0.4f));
        SpriteRenderer anchor = Expect.NotNull(kid.wearablesData.headWearHandler.headWear);
        // There are two parents: the entity's parent is the kid, while the scene node hangs under
        // the head wear anchor so that the hat moves with the head.
        Assert.Same(kid, hat.parent);
        Assert.Same(anchor.Node, hat.Node.Parent);
        Assert.Equal(anchor.SortingOrder, Expect.NotNull(hat._renderer).SortingOrder);
        Assert.Equal(1, hat._renderer.SortingOrder);

        CharacterHand right = kid.parts.OfType<CharacterHand>().Single(h => !h.isLeftHand);
        IOSimple cup = content.World.FindAll<IOSimple>().First(static o => o.Name == "Cup");
        // No settling frames, because the loop below has to catch the hand layer's weight while it
        // is still rising.
        PlayroomRunTests.DragBottomTo(content, cup, new Vector2(right.Node.Position.X, right.Node.Position.Y - 0.15f), settleFrames: 0);
        var weights = new List<float>();
        for (int frame = 0; frame < 8; frame++)
        {
            // Sampled before each step, so the first value is the one at release; rounding to
            // three places removes the error that adding 0.2 repeatedly leaves in a float.
            weights.Add(MathF.Round(kid.animator.GetLayerWeight(CharacterBehaviour.RIGHT_HAND_ANIM_LAYER), 3));
            content.World.Step();
        }

        Assert.Same(right, cup.parent);
        // Leading zeros are skipped because the rise may start a little after the release. Eight
        // samples leave room for three of them before the five values from 0.2 to 1.
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], weights.SkipWhile(static w => w == 0f).Take(5));

        IOChair chair = content.Find<IOChair>("Chair");
        IObject teddy = content.Find<IObject>("Teddy Bear");
        // The kid stands in front of the teddy now: the teddy is lifted off by hand.
        teddy.SetParent(null, null);
        teddy.Position = new Vector3(-4f, -4f, 6f);
        Assert.Null(chair.child);
        PlayroomRunTests.DragBottomTo(content, kid, new Vector2(chair.Position.X, chair.Bottom + 0.3f), gripX: 0.3f);
        Assert.Same(chair, kid.parent);
        Assert.Equal(CharacterState.SIT, kid.CurrentStateName);
        Assert.True(kid.animator.IsInState("Sit"));

        PlayroomRunTests.LeavePlayroom(content);
        PlayroomRunTests.OpenPlayroom(content);
        // The old references belong to the room that was left, so kid, chair, hat and hand are all
        // fetched anew.
        kid = Kid(content);
        chair = content.Find<IOChair>("Chair");
        Assert.Same(chair, kid.parent);
        Assert.Equal(CharacterState.SIT, kid.CurrentStateName);
        hat = Assert.Single(content.World.FindAll<HeadWear>(), static h => h.Name == "Hat");
        Assert.Same(kid, hat.parent);
        Assert.Same(hat, Expect.NotNull(kid.wearablesData).headWearHandler.current);
        right = kid.parts.OfType<CharacterHand>().Single(h => !h.isLeftHand);
        Assert.Equal("Cup", Expect.NotNull(right.Held).Name);
        // Counts just the cups whose parent is a hand, so a cup standing elsewhere in the room
        // does not disturb the check, but a second held copy does.
        Assert.Single(content.World.FindAll<IOSimple>(), static o => o.Name == "Cup" && o.parent is CharacterHand);

        IEBed bed = content.Find<IEBed>("Bed");
        // Dragged straight from the chair to the bed, so sitting must give way to sleeping without
        // standing in between.
        PlayroomRunTests.DragBottomTo(content, kid, new Vector2(bed.Node.Position.X, bed.Top - 0.3f), gripX: 0.3f);
        Assert.Equal(CharacterState.SLEEP, kid.CurrentStateName);
        Assert.Same(kid, bed.currentCharacter);
        Assert.True(Expect.NotNull(kid.animator).IsInState("SleepRight"));
        var touch = (BoxCollider)kid.TouchCollider;
        // Sleeping swaps the touch box for a lying one, so that the kid can be gripped along its
        // lying body; size and offset are compared as a pair and either one can fail it.
        Assert.Equal((CharacterStateSleep.SleepBoxSize, CharacterStateSleep.SleepBoxOffset), (touch.Size, touch.Offset));

        // The kid has to stand again before the mouth's position is read, as the mouth moves with
        // the pose.
        PlayroomRunTests.DragBottomTo(content, kid, new Vector2(2f, -4f), gripX: 0.3f);
        Assert.Equal(CharacterState.STAND, kid.CurrentStateName);
        CharacterMouth mouth = kid.parts.OfType<CharacterMouth>().Single();
        IObject apple = CutApple(content, new Vector3(5f, -4f, 10f));
        PlayroomRunTests.DragBottomTo(content, apple, new Vector2(mouth.Node.Position.X, mouth.Node.Position.Y - 0.15f));
        Assert.True(apple.IsDestroyed);
        Assert.Contains("eating", content.World.Audio.Recording.StartedClips());
    }

    [Fact]
    public void A_dress_carried_about_shows_on_the_mannequin_found_by_its_authoring_path_and_put_on_the_kid_it_swaps_the_overalls()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Assert.NotNull(system.gameplay.mannequin);
        BodyWear dress = content.Find<BodyWear>("Dress");
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, KidSpot);
        // Kept before the dress goes on, because current then points to the dress and the overalls
        // could not be reached through the kid.
        BodyWear overalls = (BodyWear)Expect.NotNull(Expect.NotNull(kid.wearablesData).bodyWearHandler.current);

        using (content.World.Enter())
        {
            // The press goes to the dress itself and not through a simulated finger, so no touch
            // picking decides what receives it; Enter makes this world the current one for the
            // call.
            dress.OnPointerDown(new Vector2(dress.Position.X, dress.Position.Y), 0);
        }

        // Held in a local so that its destruction can be checked after the release.
        Mannequin shown = Expect.NotNull(dress.mannequin);
        Assert.Same(dress.shirt, Expect.NotNull(shown.shirt).Sprite);
        // While carried, the mannequin shows the shirt and the dress's own renderer is emptied, so
        // the garment is not drawn twice.
        Assert.Null(Expect.NotNull(dress.renderer).Sprite);
        using (content.World.Enter())
        {
            // No finger moves the dress here, so it is put over the kid by hand, at the depth of
            // dragged things, before the release looks for what lies under it.
            dress.Position = new Vector3(kid.Position.X, kid.Position.Y, InteractiveSystem.DRAG_Z_ORDER);
            dress.OnPointerUp(new Vector2(kid.Position.X, kid.Position.Y), 0);
        }

        content.World.Step(60);
        Assert.True(shown.IsDestroyed);
        Assert.Same(dress, kid.wearablesData.bodyWearHandler.current);
        Assert.Same(dress.shirt, Expect.NotNull(kid.wearablesData.bodyWearHandler.shirt).Sprite);
        // The overalls that were swapped out must stay in the room as an active object of their
        // own, no longer belonging to the kid.
        Assert.True(overalls.Node.ActiveSelf);
        Assert.NotSame(kid, overalls.parent);
    }

    /// <summary>The character the room's play handler holds as placed in it.</summary>
    private static CharacterBehaviour Kid(ContentWorld content) =>
        Assert.Single(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>());

    /// <summary>What the sleeper holds stays in its arms: over its body (chest to thighs), not raised above the bed.</summary>
    private static void AssertOnTheSleeper(CharacterBehaviour kid, PaletteObject held)
    {
        Assert.Equal(CharacterState.SLEEP, kid.CurrentStateName);
        Assert.IsType<CharacterHand>(held.parent);
        // The box is built from the shirt and the two upper legs alone, so a thing held over the
        // head or feet falls outside it.
        Bounds[] pieces = [.. kid.Node.GetComponentsInChildren<SpriteRenderer>(includeInactive: false).Where(static r => r.Node.Name is "shirt" or "RULeg" or "LULeg").Select(static r => r.Bounds)];
        // Starts from a real piece, since an empty Bounds would draw the world's origin into the
        // box. Pieces spanning x 1..2 and 1.5..3 give 1..3.
        Bounds body = pieces[0];
        foreach (Bounds piece in pieces)
        {
            body.Encapsulate(piece);
        }

        Vector3 at = held.Position;
        // Only x and y are compared; depth plays no part in whether it lies over the body.
        Assert.True(at.X > body.Min.X && at.X < body.Max.X && at.Y > body.Min.Y && at.Y < body.Max.Y, $"{held.Name} at {at} is not on the sleeper's body {body.Min}..{body.Max}.");
    }

    /// <summary>
    /// Makes a fresh apple from its template under the interactive system's node and gives it that
    /// system before the first step, so it is ready to be dragged when returned.
    /// </summary>
    private static IObject CutApple(ContentWorld content, Vector3 at)
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        IObject template = Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<IObject>(CutAppleGuid));
        IObject apple = content.World.Instantiate(template, system.Node, at, null);
        apple.SetISystem(system);
        content.World.Step();
        return apple;
    }
}
