/*
 * Tests the animals: the back seat that carries one rider, the mouth that eats, the trick played
 * after a press, and the rule that pets go into hands while larger animals do not. Animal builds
 * the creature with a seat, a mouth and its own animator controller, and CharacterKit supplies the
 * room, characters and items. Results are read from parents, from the state the animator is in,
 * and from the world's log and audio. The seat and mouth are fetched from the animal's parts, so
 * the animal must be registered first, as Animal does by default.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Characters;

public sealed class FourLeggedTests
{
    /// <summary>
    /// Animal uses these two names twice, as states of the controller and as what the seat and
    /// mouth ask for. The two uses must agree, or the animator has no such state to enter.
    /// </summary>
    private const string RideState = "Ride";
    private const string EatState = "Eat";

    [Fact]
    public void A_character_rides_the_empty_back_seat_and_sits_the_animal_plays_its_state_and_a_second_rider_or_a_baby_is_refused()
    {
        using CharacterKit kit = CharacterKit.Create();
        var log = new LogLines();
        kit.World.Log.AddSink(log);
        FourLeggedBehaviour pony = Animal(kit, new Vector3(0f, -2f, 10f));
        FourLeggedBackSeat seat = pony.parts.OfType<FourLeggedBackSeat>().Single();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(6f, -1f, 10f));
        CharacterBehaviour second = kit.Character("Second", new Vector3(-6f, -1f, 10f));
        BabyCharacterBehaviour baby = kit.Character<BabyCharacterBehaviour>("Baby", new Vector3(9f, -1f, 10f));

        // The seat is still empty here, so the baby is refused for its kind and not for want of
        // room.
        Assert.True(seat.OnHandleInteractee(baby) is false);
        // For the default pony the seat's middle is at -2 + 0.8 = -1.2, so the kid is let go at y
        // = -0.7.
        kit.DropAndSettle(kid, new Vector2(seat.Node.Position.X, seat.Node.Position.Y + 0.5f));

        Assert.Same(seat, kid.parent);
        Assert.Same(kid, seat.Rider);
        Assert.Equal(Vector3.Zero, kid.LocalPosition);
        Assert.Equal(CharacterState.SIT, kid.CurrentStateName);
        Assert.True(Expect.NotNull(pony.animator).IsInState(RideState));
        Assert.Contains("Placed_On_Four_Legged   Name  BackSeatEntity   Kid", log.Messages);
        // The same character is accepted below once the seat is free, so this refusal comes from
        // the seat being taken.
        Assert.False(seat.OnHandleInteractee(second));

        // Picking the rider up must empty the seat straight away, with no step in between.
        kid.OnSelected();
        Assert.Null(seat.Rider);
        Assert.True(seat.OnHandleInteractee(second));
    }

    [Fact]
    public void Food_on_the_animal_s_mouth_is_eaten_even_while_the_animal_lies_in_a_bed()
    {
        using CharacterKit kit = CharacterKit.Create(scene => scene.Author<IEBed>("Bed", new Vector3(0f, -2f, 30f), new Vector2(6f, 2f)));
        kit.Scene.Prime("eating");
        FourLeggedBehaviour pony = Animal(kit, new Vector3(0f, -2f, 10f));
        // The pony is put under the bed directly, without a drop, so the test starts from the
        // lying animal whatever the rules for beds are.
        pony.Node.SetParent(kit.World.FindAll<IEBed>().Single().Node);
        FourLeggedMouth mouth = pony.parts.OfType<FourLeggedMouth>().Single();
        IOEatable apple = kit.Make<IOEatable>(Wardrobe.Apple, new Vector3(5f, 2f, 0f));

        kit.Scene.Drop(apple, new Vector2(mouth.Node.Position.X, mouth.Node.Position.Y));
        // Two steps are run in place of settling, because an eaten apple is no longer there to
        // come to rest.
        kit.World.Step(2);

        // Eaten food may be destroyed or parked, and either counts as gone.
        Assert.True(apple.IsDestroyed || apple.IsParked);
        Assert.True(Expect.NotNull(pony.animator).IsInState(EatState));
        Assert.Contains("eating", kit.Scene.Audio.StartedClips());
        // A cup is not food, so the mouth must turn it down.
        Assert.False(mouth.OnHandleInteractee(kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(5f, 2f, 0f))));
    }

    /// <summary>
    /// A release at frame 120 comes after the trick is due and one at frame 10 long before it; both
    /// must give the trick, so letting go early does not cancel it. Only the drag does, in the
    /// third case.
    /// </summary>
    [Theory]
    [InlineData(false, 120)]
    [InlineData(false, 10)]
    [InlineData(true, 10)]
    public void A_press_plays_the_trick_once_1_5_s_have_passed_unless_a_drag_came_first(bool drag, int releaseAfterFrames)
    {
        using CharacterKit kit = CharacterKit.Create();
        FourLeggedBehaviour pony = Animal(kit, new Vector3(0f, -2f, 10f));
        Vector2 at = new(pony.Position.X, pony.Position.Y);
        var tricks = new List<int>();

        _ = pony.OnPointerDown(at, 0);
        for (int frame = 1; frame <= 150; frame++)
        {
            // With a release at frame 10 the drag comes at frame 5, while the pointer is still
            // down.
            if (frame == releaseAfterFrames / 2 && drag)
            {
                _ = pony.OnPointerDrag(at + new Vector2(0.5f, 0f), 0);
            }

            if (frame == releaseAfterFrames)
            {
                _ = pony.OnPointerUp(at, 0);
            }

            // Input is given before the step, so each frame handles its own events.
            kit.World.Step();
            // Only the first frame in the hold state is noted, so the list has at most one entry
            // even though the state lasts.
            if (tricks.Count == 0 && Expect.NotNull(pony.animator).IsInState(FourLeggedBehaviour.HoldState))
            {
                tricks.Add(frame);
            }
        }

        if (drag)
        {
            Assert.Empty(tricks);
        }
        else
        {
            // At 60 steps a second, 1.5 s is 90 frames; the window allows a frame or two around
            // that for the timer and the animator.
            Assert.InRange(Assert.Single(tricks), 89, 92);
        }
    }

    [Fact]
    public void A_pet_goes_only_into_a_hand_and_an_animal_stands_on_grounds_never_in_a_hand()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        kit.World.Step();
        SceneNode node = kit.World.Node("Kitten", kit.Scene.Root).Inactive();
        node.Position = new Vector3(5f, 2f, 10f);
        node.With<BoxCollider>(b => b.Size = new Vector2(0.4f, 0.3f)).With(out PetBehaviour kitten);
        node.SetActive(true);
        kitten.SetISystem(kit.Scene.System);
        // The pony is shrunk to 0.4 × 0.4, close to the kitten's 0.4 × 0.3, so its size is not
        // what keeps it out of the hand.
        FourLeggedBehaviour pony = Animal(kit, new Vector3(-6f, -2f, 10f), size: new Vector2(0.4f, 0.4f));
        CharacterHand right = CharacterKit.Hand(kid, left: false);
        CharacterHand left = CharacterKit.Hand(kid, left: true);

        Assert.Equal(ID.PET, kitten.id);
        Assert.Equal(ID.FOUR_LEGGED, pony.id);
        kit.DropAndSettle(kitten, new Vector2(right.Node.Position.X, right.Node.Position.Y));
        kit.DropAndSettle(pony, new Vector2(left.Node.Position.X, left.Node.Position.Y));

        Assert.Same(kitten, right.Held);
        Assert.Null(left.Held);
        // What it ends up standing on is left open; only a hand is ruled out.
        Assert.IsNotType<CharacterHand>(pony.parent);

        // Neither the kid holding the kitten nor a cup let go over the kitten is held up by it.
        IOSimple cup = kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(-8f, 2f, 0f));
        kit.DropAndSettle(cup, new Vector2(kitten.Position.X, kitten.Position.Y));
        Assert.True(cup.Bottom < -1f);
        IEBed bed = kit.Scene.Add<IEBed>("Bed", new Vector3(8f, -1f, 30f), new Vector2(3f, 2f));
        // The kid is let go over the bed with the kitten still in hand, so the kitten moves along
        // and must be neither the kid's support nor lost on the way.
        kit.DropAndSettle(kid, new Vector2(8f, -0.5f));
        Assert.Same(bed, kid.parent);
        Assert.Same(kitten, right.Held);
    }

    /// <summary>A registered animal standing on its middle, with a back seat on top and a mouth at its front.</summary>
    internal static FourLeggedBehaviour Animal(CharacterKit kit, Vector3 position, Vector2? size = null, string name = "Pony", bool register = true)
    {
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        foreach (string state in new[] { CharacterState.IdleAnimation, FourLeggedBehaviour.HoldState, RideState, EatState })
        {
            layer.AddState(state, 1f, loop: true);
        }

        layer.defaultState = CharacterState.IdleAnimation;
        Vector2 body = size ?? new Vector2(3f, 2f);
        SceneNode node = kit.World.Node(name, kit.Scene.Root).Inactive();
        node.Position = position;
        node.With<BoxCollider>(b => b.Size = body);
        node.Child("Rig").With<Animator>(a => a.Controller = controller);
        SceneNode seat = node.Child("BackSeat");
        // The seat's box is 0.4 tall and centred 0.2 below the top, so it ends level with the
        // body. For the default height of 2 its middle is at 0.8 and its top at 1.
        seat.LocalPosition = new Vector3(0f, (body.Y / 2f) - 0.2f, -0.1f);
        seat.With<BoxCollider>(b => b.Size = new Vector2(body.X / 2f, 0.4f)).With<FourLeggedBackSeat>(s => s.AnimStateAfterSitting = RideState);
        SceneNode mouth = node.Child("Mouth");
        // Centred on the left edge at a quarter of the height above the middle: (-1.5, 0.5) for
        // the default 3 × 2 body, with half of the box sticking out.
        mouth.LocalPosition = new Vector3(-body.X / 2f, body.Y / 4f, -0.1f);
        mouth.With<BoxCollider>(b => b.Size = new Vector2(0.3f, 0.3f)).With<FourLeggedMouth>(m => m.AnimStateOnEating = EatState);
        node.With(out FourLeggedBehaviour animal);
        // The animator is on the Rig child and is assigned by hand before the node is activated.
        animal.animator = Expect.NotNull(node.FindChild("Rig")).GetComponent<Animator>();
        // The guid follows the name, so "Pony" gives "guid-PONY", and two animals with the same
        // name would share one.
        animal.SetGUID("guid-" + name.ToUpperInvariant());
        node.SetActive(true);
        if (register)
        {
            animal.SetISystem(kit.Scene.System);
        }

        return animal;
    }
}
