using System.Numerics;
using System.Text.Json.Nodes;
using CharacterAnimation;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Characters;

public sealed class HandAndMouthTests
{
    [Fact]
    public void A_cup_let_go_over_a_hand_glides_into_it_raising_the_arms_layer_a_fifth_a_frame_and_dropping_it_at_once_when_taken_out()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        kit.World.Step();
        CharacterHand right = CharacterKit.Hand(kid, left: false);
        Assert.Equal(kid.Position + CharacterKit.RightFist, right.Node.Position);
        IOSimple cup = kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f));

        kit.Scene.Drop(cup, new Vector2(right.Node.Position.X, right.Node.Position.Y));
        var weights = new List<float>();
        for (int frame = 0; frame < 7; frame++)
        {
            kit.World.Step();
            weights.Add(MathF.Round(Expect.NotNull(kid.animator).GetLayerWeight(CharacterBehaviour.RIGHT_HAND_ANIM_LAYER), 3));
        }

        Assert.Same(right, cup.parent);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 1f], weights);
        Assert.Equal(0f, Expect.NotNull(kid.animator).GetLayerWeight(CharacterBehaviour.LEFT_HAND_ANIM_LAYER));
        Assert.Equal(Vector3.Zero, cup.LocalPosition);
        Assert.False(right.OnHandleInteractee(kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f))));

        cup.OnSelected();
        kit.World.Step();
        Assert.Equal(0f, kid.animator.GetLayerWeight(CharacterBehaviour.RIGHT_HAND_ANIM_LAYER));
        Assert.Null(right.Held);
    }

    [Fact]
    public void A_character_standing_in_a_palette_page_takes_nothing_in_its_hands_mouth_or_clothes_and_the_drop_goes_on_to_the_floor()
    {
        using CharacterKit kit = CharacterKit.Create();
        SceneNode page = kit.World.Node("Palette", kit.Scene.Root).With<CharacterPalette>().Child("Page");
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        kid.Node.SetParent(page, keepWorld: true);
        kit.World.Step();
        CharacterHand right = CharacterKit.Hand(kid, left: false);
        IOSimple cup = kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f));

        Assert.True(kid.StandsInPalette);
        Assert.False(right.OnHandleInteractee(cup));
        Assert.False(CharacterKit.Mouth(kid).OnHandleInteractee(kit.Make<IOEatable>(Wardrobe.Apple, new Vector3(4f, 2f, 0f))));
        Assert.False(kid.OnHandleInteractee(kit.Make<IObject>(Wardrobe.Hat, new Vector3(4f, 2f, 0f))));
        kit.DropAndSettle(cup, new Vector2(right.Node.Position.X, right.Node.Position.Y));
        Assert.Null(right.Held);
        Assert.NotSame(right, cup.parent);
        Assert.Equal(kit.Scene.Floor.GetZOrder(cup.Bottom), cup.Position.Z, 3);

        kid.Node.SetParent(kit.Scene.Root, keepWorld: true);
        Assert.True(right.OnHandleInteractee(cup));
    }

    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, -30f)]
    public void An_object_with_a_rest_point_sits_in_the_hand_at_its_negated_offset_turned_and_mirrored_in_the_left_hand(bool left, float degrees)
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        IOSimple cup = kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f));
        cup.Node.With<RestPoint>(r => (r.restPoint, r.rotationInDegrees) = (new Vector2(0.3f, -0.2f), 30f));

        Assert.True(CharacterKit.Hand(kid, left).OnHandleInteractee(cup));
        kit.World.Step(30);

        Assert.Equal(-0.3f, cup.LocalPosition.X, 4);
        Assert.Equal(0.2f, cup.LocalPosition.Y, 4);
        Vector3 turned = Vector3.Transform(Vector3.UnitX, cup.LocalRotation);
        Assert.Equal(degrees, MathF.Atan2(turned.Y, turned.X) * 180f / MathF.PI, 3);
    }

    [Fact]
    public void A_hand_of_a_character_whose_drop_collider_is_off_takes_nothing()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        kid.InteracteeCollider.Enabled = false;

        Assert.False(CharacterKit.Hand(kid, left: true).OnHandleInteractee(kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f))));
    }

    [Fact]
    public void A_special_animation_hides_what_the_hands_hold_keeps_it_in_the_record_and_sitting_down_brings_it_back()
    {
        using CharacterKit kit = CharacterKit.Create();
        IOChair chair = kit.Scene.Add<IOChair>("Chair", new Vector3(4f, -1.5f, 20f), new Vector2(1f, 2f));
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        CharacterHand left = CharacterKit.Hand(kid, left: true);
        IOSimple cup = kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f));
        left.OnHandleInteractee(cup);
        kit.World.Step(10);

        Expect.NotNull(kid.CurrentState).SetAnimation("Dance");
        kit.World.Step();

        Assert.False(cup.Node.ActiveSelf);
        Assert.Same(cup, left.hiddenChild);
        Assert.False(Expect.NotNull(left.MainCollider()).Enabled);
        Assert.Equal("guid-CUP", JsonHelper.ReadString(Expect.NotNull(left.ToJSON(null))["child"]));
        Assert.Equal("{\"name\":\"Stand\",\"animation\":\"Dance\"}", JsonHelper.ToCompactString(Expect.NotNull(kid.CurrentState).ToJSON()));
        Assert.True(Expect.NotNull(kid.animator).IsInState("Dance"));

        kid.OnSelected();
        Assert.True(cup.Node.ActiveSelf is false && Expect.NotNull(kid.CurrentState).IsDoingSpecialAnimation);
        kid.OnHandleInteractor(chair);
        kit.World.Step(30);

        Assert.True(cup.Node.ActiveSelf);
        Assert.Same(cup, left.Held);
        Assert.True(Expect.NotNull(left.MainCollider()).Enabled);
        Assert.Equal(CharacterState.SIT, kid.CurrentStateName);
        Assert.True(kid.animator.IsInState(CharacterState.IdleAnimation));
    }

    /// <summary>
    /// A thing authored into the room (no template to make it again from) held in a hand is written by the
    /// place it was authored at: in its own room the hand takes it back from there, in another the hand
    /// holds nothing and the thing stays at home.
    /// </summary>
    [Theory]
    [InlineData("bathroom", true)]
    [InlineData("kitchen", false)]
    public void An_authored_thing_held_in_a_hand_comes_back_into_it_in_its_own_room_only(string enteredAgain, bool heldAgain)
    {
        JsonNode record;
        using (CharacterKit kit = CharacterKit.Create())
        {
            CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
            IOSimple shower = kit.Scene.Cup("Shower", new Vector3(4f, 2f, 0f));
            kit.Scene.Load("bathroom");
            CharacterHand hand = CharacterKit.Hand(kid, left: true);
            Assert.True(hand.OnHandleInteractee(shower));
            kit.World.Step(10);
            record = Expect.NotNull(hand.ToJSON(null));
        }

        using (CharacterKit kit = CharacterKit.Create())
        {
            CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
            IOSimple shower = kit.Scene.Cup("Shower", new Vector3(4f, 2f, 0f));
            kit.Scene.Load(enteredAgain);
            CharacterHand hand = CharacterKit.Hand(kid, left: true);

            hand.FromJSON(record);

            Assert.Equal(heldAgain ? shower : null, hand.Held);
            Assert.Equal(heldAgain ? hand.Node : kit.Scene.System.Node, shower.Node.Parent);
        }
    }

    [Fact]
    public void The_mouth_eats_food_into_the_bin_refuses_other_things_and_refuses_food_only_while_the_character_lies_in_bed()
    {
        using CharacterKit kit = CharacterKit.Create();
        IEBed bed = kit.Scene.Add<IEBed>("Bed", new Vector3(-6f, -2f, 20f), new Vector2(4f, 1f));
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        CharacterMouth mouth = CharacterKit.Mouth(kid);
        IOEatable apple = kit.Make<IOEatable>(Wardrobe.Apple, new Vector3(4f, 2f, 0f));
        apple.respawnable = false;

        Assert.False(mouth.OnHandleInteractee(kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f))));
        kit.Scene.Drop(apple, new Vector2(mouth.Node.Position.X, mouth.Node.Position.Y));
        kit.World.Step();
        Assert.True(apple.IsDestroyed);

        Assert.True(kid.OnHandleInteractor(bed));
        Assert.Equal(CharacterState.SLEEP, kid.CurrentStateName);
        Assert.False(mouth.OnHandleInteractee(kit.Make<IOEatable>(Wardrobe.Apple, new Vector3(4f, 2f, 0f))));

        kid.OnSelected();
        Assert.Same(bed, kid.currentBed);
        Assert.True(mouth.OnHandleInteractee(kit.Make<IOEatable>(Wardrobe.Apple, new Vector3(4f, 2f, 0f))));
    }

    [Fact]
    public void Outside_a_play_scene_there_is_no_palette_and_picking_up_hiding_and_unloading_a_character_go_on_without_it()
    {
        using CharacterKit kit = CharacterKit.Create();
        Assert.Null(CharacterPalette.Current);
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        CharacterHand hand = CharacterKit.Hand(kid, left: true);
        hand.OnHandleInteractee(kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(4f, 2f, 0f)));

        kid.OnSelected();
        hand.SetActiveChild(false);
        hand.SetActiveChild(true);
        kit.World.Step(90);
        kid.UnloadObject();
        kit.World.Step();

        Assert.True(kid.IsDestroyed);
        Assert.DoesNotContain(kit.Scene.System.iEntities.Values, e => e == kid);
    }

    [Fact]
    public void With_a_palette_picking_a_character_up_hides_the_picker_and_unloading_saves_its_record()
    {
        using CharacterKit kit = CharacterKit.Create();
        SceneNode paletteNode = kit.World.Node("Palette");
        paletteNode.With(out CharacterPalette palette);
        var selector = new AnimationSelector();
        selector.selector = paletteNode.Child("Picker").With<PlayIsles.Engine.UI.Canvas>().With<AnimationSelectorUI>().GetComponent<AnimationSelectorUI>();
        Expect.NotNull(selector.selector).EnableCanvas(true);
        palette.animationSelector = selector;
        SceneBuilder builder = Expect.NotNull(kit.World.Node("Builder").With<SceneBuilder>().GetComponent<SceneBuilder>());
        builder.characterPalette = palette;
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));

        kid.OnSelected();
        kid.UnloadObject();

        Assert.False(selector.selector.IsVisible);
        JsonObject saved = (JsonObject)Expect.NotNull(palette.database.characterStatesData["guid-KID"]);
        Assert.Equal("Kids/Kid", JsonHelper.ReadString(saved["name"]));
    }
}
