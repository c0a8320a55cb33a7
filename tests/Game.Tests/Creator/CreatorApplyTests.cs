/*
 * Applies records from the creator's table straight to a character, without the creator's screen.
 * Skin records go to the handlers under skinData and wearables to those under wearablesData, and
 * the tests compare what the renderers show with what the JSON record keeps, since the two can
 * differ. Each test makes its own DressingKit, whose numbered sprites tell by reference which
 * picture ended up where. No frames are stepped, so the effects checked here have to be in place
 * when the call returns.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Character.Creator;
using Core.Entities.Character_2;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Creator;

public sealed class CreatorApplyTests
{
    [Fact]
    public void Skin_records_show_their_sprites_hide_hair_without_one_and_are_kept_for_the_file()
    {
        using DressingKit kit = DressingKit.Create();
        CharacterBehaviour kid = kit.Character();
        SkinData skin = kid.skinData;

        // A record with both parts goes first, so that the bald one applied next has front hair to
        // take away.
        kid.ApplyHair(Expect.NotNull(kit.Table.hairAssets[1]));
        Assert.Same(DressingKit.Sprite(2), Expect.NotNull(skin.hairHandler.hairWearBack).Sprite);
        Assert.Same(DressingKit.Sprite(3), Expect.NotNull(skin.hairHandler.hairWear).Sprite);
        Assert.True(skin.hairHandler.hairWear.Node.ActiveSelf);

        // "Bald" has no front hair: the front renderer is left empty and hidden, the back one still shows.
        kid.ApplyHair(Expect.NotNull(kit.Table.hairAssets[0]));
        Assert.Null(skin.hairHandler.hairWear.Sprite);
        Assert.False(skin.hairHandler.hairWear.Node.ActiveSelf);
        Assert.True(skin.hairHandler.hairWearBack.Node.ActiveSelf);

        kid.ApplyBeard(Expect.NotNull(kit.Table.beardAssets[0]));
        Assert.False(Expect.NotNull(skin.beardHandler.beard).Node.ActiveSelf);

        kid.ApplyEyes(Expect.NotNull(kit.Table.eyeAssets[0]));
        Assert.Same(DressingKit.Sprite(1), Expect.NotNull(skin.eyeHandler.eyeBall).Sprite);
        Assert.Same(DressingKit.Sprite(2), Expect.NotNull(skin.eyeHandler.eyeLid).Sprite);

        // A GUID nothing holds leaves the nose without a picture.
        Expect.NotNull(skin.noseHandler.nose).Sprite = DressingKit.Sprite(5);
        // Sprite 5 was put on the renderer beforehand, so null here shows that ApplyNose clears
        // the old picture rather than leaving it.
        kid.ApplyNose(Expect.NotNull(kit.Table.noseAssets[0]));
        Assert.Null(skin.noseHandler.nose.Sprite);

        // The record keeps what was asked for, not what can be drawn: the unknown nose GUID is
        // written as it came, and an absent part is written as "none". No mouth was applied, so it
        // has no value.
        JsonNode record = Expect.NotNull(skin.ToJSON());
        Assert.Equal(CreatorKit.P(1), (string?)Expect.NotNull(record["hairHandler"])["backHair"]);
        Assert.Equal("none", (string?)Expect.NotNull(record["hairHandler"])["foreHair"]);
        Assert.Equal("none", (string?)Expect.NotNull(record["beardHandler"])["beard"]);
        Assert.Equal(CreatorKit.UnknownGuid, (string?)Expect.NotNull(record["noseHandler"])["nose"]);
        Assert.Null(record["mouthHandler"]);
    }

    [Fact]
    public void An_applied_mouth_and_eyebrows_win_over_what_an_animation_draws()
    {
        using DressingKit kit = DressingKit.Create();
        CharacterBehaviour kid = kit.Character();
        kid.ApplyMouth(Expect.NotNull(kit.Table.mouthAssets[0]));
        kid.ApplyEyebrows(Expect.NotNull(kit.Table.eyebrowsAssets[0]));
        SpriteRenderer mouth = Expect.NotNull(kid.skinData.mouthHandler.mouth);
        SpriteRenderer eyebrow = Expect.NotNull(kid.skinData.eyebrowHandler.eyebrow);

        // Sprite 7 plays the part of a frame drawn by an animation over the applied pictures. The
        // Update calls then put back sprites 1 and 3, so they have to run after the animation has
        // written.
        mouth.Sprite = DressingKit.Sprite(7);
        eyebrow.Sprite = DressingKit.Sprite(7);
        kid.skinData.mouthHandler.UpdateMouth();
        kid.skinData.eyebrowHandler.UpdateEyebrows();

        Assert.Same(DressingKit.Sprite(1), mouth.Sprite);
        Assert.Same(DressingKit.Sprite(3), eyebrow.Sprite);
    }

    [Fact]
    public void Clothes_pieces_change_the_worn_body_wear_and_a_figure_without_hips_takes_trousers()
    {
        using DressingKit kit = DressingKit.Create();
        CharacterBehaviour kid = kit.Character();
        BodyWearHandler body = Expect.NotNull(kid.wearablesData).bodyWearHandler;
        // The pieces are applied to this one worn object, which is changed in place, so it is
        // fetched first and compared with body.current at the end.
        var worn = (BodyWear)Expect.NotNull(body.current);

        kid.ApplyShirt(Expect.NotNull(kit.Table.shirtAssets[0]));
        kid.ApplyPant(Expect.NotNull(kit.Table.pantAssets[1]));
        kid.ApplyShoes(Expect.NotNull(kit.Table.shoesAssets[0]));

        Assert.Same(DressingKit.Sprite(1), Expect.NotNull(body.shirt).Sprite);
        // A piece lands in two places, on the body's renderer and in the worn object's own field,
        // and both must hold the same sprite.
        Assert.Same(DressingKit.Sprite(1), worn.shirt);
        Assert.Same(DressingKit.Sprite(8), worn.folded);
        Assert.Same(DressingKit.Sprite(1), Expect.NotNull(body.RFoot).Sprite);
        Assert.Same(DressingKit.Sprite(2), Expect.NotNull(body.LFoot).Sprite);
        JsonObject record = worn.CustomizedData;
        // Keys are compared as a sequence, so a missing key, an extra one or a changed order
        // fails. The names have to match the record's letter for letter.
        Assert.Equal(
            ["PrefferedGuid", "RUHand", "RLHand", "LUHand", "LLHand", "RSBlade", "LSBlade", "shirt", "folded", "RULeg", "RLLeg", "LULeg", "LLLeg", "RFoot", "LFoot"],
            record.Select(static p => p.Key));
        Assert.Same(worn, body.current);
        Assert.False(worn.Node.ActiveSelf);
    }

    [Fact]
    public void A_naked_character_refuses_clothes_pieces_with_a_log_line_only()
    {
        using DressingKit kit = DressingKit.Create();
        NakedCharacterBehaviour naked = kit.Characters.Character<NakedCharacterBehaviour>("Naked", new Vector3(3f, 0f, 40f), bodyWear: null);
        var lines = new LogLines();
        kit.World.Log.AddSink(lines);

        naked.ApplyShirt(Expect.NotNull(kit.Table.shirtAssets[0]));

        Assert.Contains(lines.Messages, static m => m.Contains("wears no clothes", StringComparison.Ordinal));
    }

    [Fact]
    public void Head_and_eye_wear_records_put_a_copy_straight_on_the_anchor_and_an_empty_record_takes_it_off_hidden()
    {
        using DressingKit kit = DressingKit.Create();
        CharacterBehaviour kid = kit.Character();
        HeadWearHandler head = Expect.NotNull(kid.wearablesData).headWearHandler;
        var hatRecord = new HeadWearAsset { identifier = "Hat", headWearGuid = Wardrobe.GuidOf(Wardrobe.Hat) };

        kid.ApplyHeadWear(hatRecord);
        var hat = (HeadWear)Expect.NotNull(head.current);
        Assert.Equal(Wardrobe.GuidOf(Wardrobe.Hat), hat.prefabGuid);
        Assert.Same(Expect.NotNull(head.headWear).Node, hat.Node.Parent);
        // No step has run, so the zero offset means the hat is set on its anchor at once, without
        // a move.
        Assert.Equal(Vector3.Zero, hat.LocalPosition);
        Assert.Equal(CharacterKit.HeadOrder, Expect.NotNull(hat.GetComponent<SpriteRenderer>()).SortingOrder);

        // The same record again keeps the hat it wears.
        kid.ApplyHeadWear(hatRecord);
        Assert.Same(hat, head.current);

        // An empty record is how head wear is taken off: current becomes null, and the hat is
        // switched off and does not hang on the character's own node.
        kid.ApplyHeadWear(Expect.NotNull(kit.Table.headWearAssets[0]));
        Assert.Null(head.current);
        Assert.False(hat.Node.ActiveSelf);
        Assert.NotSame(kid.Node, hat.Node.Parent);

        kid.ApplyEyeWear(new EyeWearAsset { identifier = "Glasses", eyeWearGuid = Wardrobe.GuidOf(Wardrobe.Glasses) });
        var glasses = (EyeWear)Expect.NotNull(kid.wearablesData.eyeWearHandler.current);
        Assert.Same(Expect.NotNull(kid.wearablesData.eyeWearHandler.eyeWear).Node, glasses.Node.Parent);
        Assert.Equal(CharacterKit.EyeOrder, Expect.NotNull(glasses.GetComponent<SpriteRenderer>()).SortingOrder);

        // Glasses nothing holds: the worn ones go and the slot stays empty.
        kid.ApplyEyeWear(Expect.NotNull(kit.Table.eyeWearAssets[1]));
        // An unknown GUID ends like the empty record, not with the old glasses kept.
        Assert.Null(kid.wearablesData.eyeWearHandler.current);
        Assert.False(glasses.Node.ActiveSelf);
    }
}
