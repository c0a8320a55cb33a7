using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Characters;

public sealed class WearTests
{
    [Theory]
    [InlineData(Wardrobe.Hat, "head")]
    [InlineData(Wardrobe.Crown, "head")]
    [InlineData(Wardrobe.Glasses, "eye")]
    [InlineData(Wardrobe.Dress, "body")]
    public void Each_kind_of_wear_dropped_on_the_character_goes_to_its_own_slot(string item, string slot)
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        IOSimple wear = kit.Make<IOSimple>(item, new Vector3(0f, 3f, 0f));

        kit.DropAndSettle(wear, new Vector2(0f, -0.5f));

        WearablesData slots = Expect.NotNull(kid.wearablesData);
        IOSimple? worn = slot switch
        {
            "head" => slots.headWearHandler.current,
            "eye" => slots.eyeWearHandler.current,
            _ => slots.bodyWearHandler.current,
        };
        Assert.Same(wear, worn);
        Assert.Same(kid, wear.parent);
    }

    [Fact]
    public void Body_colour_and_face_pieces_are_refused_and_the_character_keeps_what_it_wears()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        IOSimple shirt = Expect.NotNull(Expect.NotNull(kid.wearablesData).bodyWearHandler.current);
        IObject colour = kit.Scene.Add<BodyColor>("Colour", new Vector3(5f, 0f, 0f), Vector2.One);
        IObject eyes = kit.Scene.Add<Eyes>("Eyes", new Vector3(5f, 0f, 0f), Vector2.One);

        Assert.Equal(ID.BODY_WEAR, colour.id);
        Assert.False(kid.OnHandleInteractee(colour));
        Assert.False(kid.OnHandleInteractee(eyes));
        Assert.Same(shirt, kid.wearablesData.bodyWearHandler.current);
    }

    [Theory]
    [InlineData(0f, -1f, 1f)]
    [InlineData(6f, -2.5f, 1f)]
    // A small figure: the hat's way down is short enough to slide there rather than fall.
    [InlineData(6f, -2.5f, 0.6f)]
    [InlineData(-7f, -0.5f, 0.6f)]
    public void A_second_hat_pushes_the_first_to_just_below_the_feet_and_glides_onto_the_anchor_in_its_drawing_order(float x, float y, float scale)
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(x, y, 10f), k => k.Node.LocalScale = new Vector3(scale, scale, 1f));
        HeadWear hat = kit.Make<HeadWear>(Wardrobe.Hat, new Vector3(x, 3f, 0f));
        HeadWear cap = kit.Make<HeadWear>(Wardrobe.Cap, new Vector3(x + 2f, 3f, 0f));
        kit.DropAndSettle(hat, new Vector2(x, y + 0.5f));
        Assert.Equal(CharacterKit.HeadOrder, Expect.NotNull(hat._renderer).SortingOrder);
        Vector3 wornAt = hat.Position;

        kit.Scene.Drop(cap, new Vector2(x + 0.1f, y + 0.5f));
        kit.World.Step(60);

        SceneNode anchor = Expect.NotNull(Expect.NotNull(kid.wearablesData).headWearHandler.headWear).Node;
        Assert.Same(anchor, cap.Node.Parent);
        Assert.Equal(Vector3.Zero, cap.LocalPosition);
        Assert.Equal(CharacterKit.HeadOrder, Expect.NotNull(cap._renderer).SortingOrder);
        Assert.Null(hat.parent);
        Assert.Equal(kid.Bottom - CharacterBehaviour.PushLine, hat.Bottom, 3);
        Assert.Equal(wornAt.X, hat.Position.X, 3);
        Assert.Equal(kit.Scene.Floor.GetZOrder(hat.Bottom), hat.Position.Z, 3);
        Assert.Equal(0, hat._renderer.SortingOrder);
        Assert.Same(cap, kid.wearablesData.headWearHandler.current);
        Assert.Equal("guid-CAP", JsonHelper.ReadString(Expect.NotNull(kid.wearablesData.ToJSON(kid)["headWear"])["guid"]));

        cap.OnSelected();
        Assert.Null(kid.wearablesData.headWearHandler.current);
        Assert.Equal("none", JsonHelper.ReadString(Expect.NotNull(kid.wearablesData.ToJSON(kid)["headWear"])["guid"]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void New_clothes_show_on_the_figure_at_once_while_the_old_ones_reappear_and_fall_to_the_feet_except_in_edit_mode(bool editMode)
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f), c => c.isEditMode = editMode);
        BodyWear old = (BodyWear)Expect.NotNull(Expect.NotNull(kid.wearablesData).bodyWearHandler.current);
        BodyWear dress = kit.Make<BodyWear>(Wardrobe.Dress, new Vector3(4f, 0f, 0f));
        var shirtPicture = Picture("dress shirt");
        dress.shirt = shirtPicture;
        Assert.False(old.Node.ActiveSelf);

        Assert.True(kid.OnHandleInteractee(dress));
        kit.World.Step(60);

        Assert.Same(shirtPicture, Expect.NotNull(kid.wearablesData.bodyWearHandler.shirt).Sprite);
        Assert.False(dress.Node.ActiveSelf);
        Assert.Same(kid, dress.parent);
        Assert.Equal(!editMode, old.Node.ActiveSelf);
        if (!editMode)
        {
            Assert.Null(old.parent);
            Assert.Equal(kid.Bottom - CharacterBehaviour.PushLine, old.Bottom, 3);
        }

        Assert.Equal("guid-DRESS", JsonHelper.ReadString(Expect.NotNull(kid.wearablesData.ToJSON(kid)["bodyWear"])["guid"]));
    }

    [Fact]
    public void An_unknown_body_wear_guid_keeps_the_worn_clothes_and_is_written_back_unchanged_until_other_clothes_are_put_on()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f), register: false);
        const string lost = "BodyWear/0f1e2d3c-4b5a-4697-8877-665544332211";

        kid.FromJSON(JsonNode.Parse("{\"wearables\":{\"headWear\":{\"guid\":\"none\"},\"bodyWear\":{\"guid\":\"" + lost + "\"}}}"));
        kid.SetISystem(kit.Scene.System);
        CharacterKit.Hand(kid, left: true).OnHandleInteractee(kit.Make<IObject>(Wardrobe.Cup, new Vector3(3f, 0f, 0f)));

        Assert.Contains(kit.World.Log.Lines, l => l.Message.StartsWith(lost + " Not found", StringComparison.Ordinal));
        BodyWear worn = Assert.IsType<BodyWear>(Expect.NotNull(kid.wearablesData).bodyWearHandler.current);
        Assert.Equal("guid-SHIRT", worn.prefabGuid);
        Assert.Same(kid, worn.parent);
        JsonObject record = (JsonObject)Expect.NotNull(kid.ToJSON(null));
        Assert.Equal(lost, JsonHelper.ReadString(Expect.At(record, "wearables", "bodyWear")["guid"]));
        Assert.Equal("guid-CUP", JsonHelper.ReadString(Expect.At(record, "parts", "LeftHand")["child"]));

        kid.OnHandleInteractee(kit.Make<BodyWear>(Wardrobe.Dress, new Vector3(4f, 0f, 0f)));
        Assert.Equal("guid-DRESS", JsonHelper.ReadString(Expect.NotNull(kid.wearablesData.ToJSON(kid)["bodyWear"])["guid"]));
    }

    [Fact]
    public void A_character_without_body_wear_is_still_set_up_with_one_error_line_and_its_record_has_no_body_wear()
    {
        using CharacterKit kit = CharacterKit.Create();
        kit.World.ExpectErrors(BodyWearHandler.MissingMessage + "Bare");

        CharacterBehaviour bare = kit.Character("Bare", new Vector3(0f, -1f, 10f), bodyWear: null);
        CharacterKit.Hand(bare, left: false).OnHandleInteractee(kit.Make<IObject>(Wardrobe.Cup, new Vector3(3f, 0f, 0f)));

        Assert.Single(kit.World.Log.Lines, l => l.Message == BodyWearHandler.MissingMessage + "Bare");
        Assert.Equal(CharacterState.STAND, bare.CurrentStateName);
        JsonObject wearables = (JsonObject)Expect.At(bare.ToJSON(null), "wearables");
        Assert.Equal(["headWear", "eyeWear"], wearables.Select(p => p.Key));
        Assert.Equal("guid-CUP", JsonHelper.ReadString(Expect.At(bare.ToJSON(null), "parts", "RightHand")["child"]));
    }

    [Fact]
    public void A_special_head_wear_fades_the_figure_to_transparent_white_over_eleven_frames_keeping_itself_and_the_eyes()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        HeadWear crown = Crowned(kit);
        SpriteRenderer shirt = Expect.NotNull(Expect.NotNull(kid.wearablesData).bodyWearHandler.shirt);
        SpriteRenderer eyeball = Expect.NotNull(kid.skinData.eyeHandler.eyeBall);

        kid.OnHandleInteractee(crown);
        kit.World.Step(30);
        var alphas = new List<float>();
        for (int frame = 0; frame < 12; frame++)
        {
            kit.World.Step();
            alphas.Add(shirt.Color.A);
        }

        Assert.Equal([1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f, 0f], alphas.Select(a => MathF.Round(a, 2)));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), shirt.Color);
        Assert.Equal(1f, eyeball.Color.A);
        Assert.All(crown.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.Equal(1f, r.Color.A));
        kit.World.Step(2);
        Assert.True(Expect.NotNull(crown.GetComponent<Animator>()).IsInState("anim1"));

        crown.OnSelected();
        kit.World.Step(60);
        Assert.Equal(1f, shirt.Color.A);
        Assert.True(Expect.NotNull(crown.GetComponent<Animator>()).IsInState("anim0"));
    }

    [Fact]
    public void A_special_head_wear_taken_off_before_the_fade_ends_does_not_play_its_worn_pose()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        HeadWear crown = Crowned(kit);

        kid.OnHandleInteractee(crown);
        kit.World.Step(35);
        crown.OnSelected();
        kit.World.Step(30);

        Animator poses = Expect.NotNull(crown.GetComponent<Animator>());
        Assert.False(poses.IsInState("anim1"));
        Assert.Null(Expect.NotNull(kid.wearablesData).headWearHandler.current);
    }

    [Fact]
    public void Worn_glasses_stay_on_the_face_when_the_scene_lets_everything_go_again()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        EyeWear glasses = kit.Make<EyeWear>(Wardrobe.Glasses, new Vector3(0f, 3f, 0f));
        kid.OnHandleInteractee(glasses);
        kit.World.Step(30);

        glasses.OnReleased();
        kit.World.Step(30);

        Assert.Same(Expect.NotNull(Expect.NotNull(kid.wearablesData).eyeWearHandler.eyeWear).Node, glasses.Node.Parent);
        Assert.Null(CharacterKit.Hand(kid, left: true).Held);
        Assert.Null(CharacterKit.Hand(kid, left: false).Held);
    }

    [Fact]
    public void A_customised_body_wear_records_its_preferred_guid_first_then_each_changed_piece_and_reads_its_pieces_back()
    {
        using CharacterKit kit = CharacterKit.Create();
        BodyWear dress = kit.Make<BodyWear>(Wardrobe.Dress, new Vector3(4f, 0f, 0f));
        var folded = Picture("folded");
        dress.folded = folded;
        dress.shirt = Picture("shirt");

        dress.SetCustomizableData("BodyWear/abc", Expect.NotNull(JsonNode.Parse("{\"shirt\":\"none\",\"RFoot\":\"guid-UNKNOWN\",\"folded\":\"\"}")));
        (string template, string guid, JsonObject data) = dress.GetCustomizableData();

        Assert.Equal(("guid-DRESS", "BodyWear/abc"), (template, guid));
        Assert.Null(dress.shirt);
        Assert.Null(dress.RFoot);
        Assert.Same(folded, dress.folded);
        Assert.Equal("{\"PrefferedGuid\":\"BodyWear/abc\",\"shirt\":\"none\",\"RFoot\":\"guid-UNKNOWN\"}", JsonHelper.ToCompactString(data));
        Assert.Null(dress.UpdateSprite("hat", "guid-X"));
    }

    [Fact]
    public void A_skin_record_with_only_an_eyeball_changes_the_eyeball_and_keeps_the_eyelid_and_an_unknown_sprite_keeps_the_picture()
    {
        using CharacterKit kit = CharacterKit.Create();
        var blue = Picture("blue");
        var lid = Picture("lid");
        var handler = new EyeHandler
        {
            eyeBall = kit.World.Node("Ball").With(out SpriteRenderer ball) is { } ? ball : null,
            eyeLid = kit.World.Node("Lid").With(out SpriteRenderer lidRenderer) is { } ? lidRenderer : null,
        };
        ball.Sprite = blue;
        lidRenderer.Sprite = lid;

        handler.FromJSON(JsonNode.Parse("{\"eyeBall\":\"guid-NOWHERE\"}"));

        Assert.Same(blue, ball.Sprite);
        Assert.Same(lid, lidRenderer.Sprite);
        Assert.Equal("{\"eyeBall\":\"guid-NOWHERE\"}", JsonHelper.ToCompactString(handler.ToJSON()));
    }

    private static Sprite Picture(string name) => new(new Texture(10, 10), new Rect(0f, 0f, 10f, 10f), new Vector2(0.5f, 0.5f), 100f, name);

    // The wardrobe's crown, with the poses it plays when worn and when taken off.
    private static HeadWear Crowned(CharacterKit kit)
    {
        HeadWear crown = kit.Make<HeadWear>(Wardrobe.Crown, new Vector3(3f, 3f, 0f));
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        foreach (string state in new[] { CharacterKit.Still, CharacterBehaviour.ShownAnimation, CharacterBehaviour.HiddenAnimation })
        {
            layer.AddState(state, 1f, loop: true);
        }

        layer.defaultState = CharacterKit.Still;
        crown.Node.With<Animator>(a => a.Controller = controller);
        return crown;
    }
}
