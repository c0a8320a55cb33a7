/*
 * Checks what a character writes about itself and what it becomes when that is read back. Three
 * forms are covered: the full record from ToJSON, the short scene state used by PlaceInsideScene,
 * and the customizable data of a user-made character. Round trips go through text, with the record
 * printed and parsed again, and are read into a second character, so nothing can carry over by
 * shared reference. Order matters in them: a full record or customizable data is read before
 * SetISystem, while a scene state is placed on a character that is already registered.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Characters;

public sealed class CharacterRecordTests
{
    [Fact]
    public void Init_makes_a_standing_character_that_may_be_dropped_on_exactly_the_fourteen_receiver_kinds_and_finds_its_parts()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));

        Assert.Equal(ID.CHARACTER, kid.id);
        int[] kinds = [3, 5, 4, 20, 12, 38, 37, 26, 3014, 25, 108, 21, 46, 4002];
        // Both sides are sorted, so order does not count, but a missing, extra or repeated id
        // fails.
        Assert.Equal(kinds.Order(), kid.onReleaseFilter.interactors.Order());
        Assert.Equal(CharacterState.STAND, kid.CurrentStateName);
        // The names follow the order in which the kit adds the child nodes.
        Assert.Equal(["LeftHand", "RightHand", "Mouth"], kid.parts.Select(p => p.Name));
        // The parts are never registered on their own; they get the system when the character
        // does.
        Assert.All(kid.parts, p => Assert.Same(kit.Scene.System, p.iSystem));
        Assert.Equal([ID.CHARACTER_HAND, ID.CHARACTER_HAND, ID.CHARACTER_MOUTH], kid.parts.Select(p => p.id));
        float offset = Expect.NotNull(kid.animator).GetFloat(CharacterBehaviour.OffsetParameter);
        // Only the range is checked, as the test does not fix the value itself.
        Assert.InRange(offset, 0f, 1f);
    }

    [Fact]
    public void The_character_record_has_its_keys_in_order_with_empty_parts_and_every_wear_slot()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(1f, -1f, 10f));

        JsonObject record = (JsonObject)Expect.NotNull(kid.ToJSON(null));

        // The keys are compared as a sequence, so moving one fails the test just as dropping one
        // does.
        Assert.Equal(["name", "path", "guid", "pos", "rot", "parts", "wearables"], record.Select(p => p.Key));
        Assert.Equal("Kids/Kid", JsonHelper.ReadString(record["name"]));
        Assert.Equal("Characters/Kid", JsonHelper.ReadString(record["path"]));
        Assert.Equal("guid-KID", JsonHelper.ReadString(record["guid"]));
        Assert.Equal(new Vector3(1f, -1f, 10f), JsonHelper.ReadVector3(record["pos"]));
        // Hands and a mouth that hold nothing leave no entry at all, whereas an unworn slot below
        // is written with the guid "none". The shirt is the kit's default body wear.
        Assert.Equal("{}", JsonHelper.ToCompactString(record["parts"]));
        Assert.Equal(
            "{\"headWear\":{\"guid\":\"none\"},\"eyeWear\":{\"guid\":\"none\"},\"bodyWear\":{\"guid\":\"guid-SHIRT\"}}",
            JsonHelper.ToCompactString(record["wearables"]));
    }

    [Fact]
    public void What_a_character_wears_and_holds_comes_back_on_a_new_copy_read_from_its_record_and_held_at_once()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        // The items are handed over by direct calls, so this test does not depend on drop
        // positions. The 30 steps after them give the items time to reach their places before the
        // record is taken.
        kid.OnHandleInteractee(kit.Make<IObject>(Wardrobe.Hat, new Vector3(0f, 1f, 0f)));
        CharacterKit.Hand(kid, left: false).OnHandleInteractee(kit.Make<IObject>(Wardrobe.Cup, new Vector3(3f, 0f, 0f)));
        kit.World.Step(30);

        JsonObject record = (JsonObject)Expect.NotNull(kid.ToJSON(null));
        // Only the hand that holds something appears, under its part name, with the guid of the
        // held item.
        Assert.Equal("{\"RightHand\":{\"child\":\"guid-CUP\"}}", JsonHelper.ToCompactString(record["parts"]));
        Assert.Equal("guid-HAT", JsonHelper.ReadString(Expect.At(record, "wearables", "headWear")["guid"]));

        CharacterBehaviour again = kit.Character("Kid again", new Vector3(5f, -1f, 10f), register: false);
        // Read before registration: the parts data waits on the character until SetISystem, which
        // puts the cup in the hand. That is why partsData is null at the end.
        again.FromJSON(JsonNode.Parse(JsonHelper.ToCompactString(record)));
        again.SetISystem(kit.Scene.System);

        IObject hat = Assert.IsAssignableFrom<IObject>(Expect.NotNull(again.wearablesData).headWearHandler.current);
        Assert.Equal("Hat", hat.Name);
        Assert.Same(again, hat.parent);
        IObject cup = Expect.NotNull(CharacterKit.Hand(again, left: false).Held);
        Assert.Equal("guid-CUP", cup.prefabGuid);
        // No step has run since registration, so a zero local position and no move coroutine show
        // that the cup was placed in the hand outright instead of travelling there.
        Assert.Equal(Vector3.Zero, cup.LocalPosition);
        Assert.Null(cup.moveCoroutine);
        Assert.Null(again.partsData);
    }

    [Fact]
    public void The_scene_state_record_names_the_seat_by_its_static_guid_and_brings_the_character_back_seated_on_it()
    {
        using CharacterKit kit = CharacterKit.Create();
        IOChair chair = kit.Scene.Add<IOChair>("Chair", new Vector3(4f, -1.5f, 20f), new Vector2(1f, 2f), configure: c => c.restPoint = new Vector3(0f, 0.6f, -0.1f));
        chair.SetGUID("guid-CHAIR");
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        // The chair is 2 tall around y = -1.5, reaching from -2.5 to -0.5, so letting go at (4,
        // -1) is inside it.
        kit.DropAndSettle(kid, new Vector2(4f, -1f));
        Assert.Same(chair, kid.parent);
        Assert.Equal(CharacterState.SIT, kid.CurrentStateName);

        var tab = new ISystemTab();
        tab.SaveObjectData(kid);
        JsonObject state = (JsonObject)Expect.NotNull(tab.characters["guid-KID"]);
        // The scene state has just the place and the posture; wearables and parts belong to the
        // full record.
        Assert.Equal(["pos", "CharacterState"], state.Select(p => p.Key));
        Assert.Equal("{\"name\":\"Sit\",\"chair\":\"guid-CHAIR\"}", JsonHelper.ToCompactString(state["CharacterState"]));

        // The first character has to leave the chair, because a seat that is taken would not
        // accept the second one.
        kid.SetParent(null, null);
        kid.Position = new Vector3(-6f, -1f, 10f);
        CharacterBehaviour again = kit.Character("Kid again", new Vector3(-6f, -1f, 10f));
        again.PlaceInsideScene(JsonNode.Parse(JsonHelper.ToCompactString(state)));

        Assert.Same(chair, again.parent);
        Assert.Equal(CharacterState.SIT, again.CurrentStateName);
    }

    /// <summary>
    /// The cases are an empty seat guid, a guid that no chair in the room has, and a state that
    /// names no seat. Each must end in standing at the saved place.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Sit\",\"chair\":\"\"}")]
    [InlineData("{\"name\":\"Sit\",\"chair\":\"guid-ELSEWHERE\"}")]
    [InlineData("{\"name\":\"Trampoline\"}")]
    public void A_state_record_naming_no_seat_under_the_character_leaves_it_standing_where_it_was_saved(string characterState)
    {
        using CharacterKit kit = CharacterKit.Create();
        // The chair stands right where the character is restored, so being over a seat is shown
        // not to be enough; the record has to name it.
        kit.Scene.Add<IOChair>("Chair", new Vector3(4f, -1.5f, 20f), new Vector2(1f, 2f)).SetGUID("guid-CHAIR");
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));

        // The case is spliced in as raw JSON, so it must be a complete object.
        kid.PlaceInsideScene(JsonNode.Parse("{\"pos\":[4,-1,10],\"CharacterState\":" + characterState + "}"));

        Assert.Null(kid.parent);
        Assert.Equal(CharacterState.STAND, kid.CurrentStateName);
        Assert.Equal(new Vector3(4f, -1f, 10f), kid.Position);
    }

    [Fact]
    public void A_user_made_character_gets_one_lasting_guid_and_its_file_holds_wearables_and_the_skin_slots_in_order()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        // Fills one skin slot, so the output below shows both a chosen slot and the empty ones,
        // which are written as null and not left out.
        kid.skinData.eyeHandler.FromJSON(JsonNode.Parse("{\"eyeBall\":\"guid-BLUE\"}"));

        (string template, string guid, JsonObject data) = kid.GetCustomizableData();
        (_, string second, _) = kid.GetCustomizableData();

        Assert.Equal("guid-KID", template);
        // The type name comes first, then a random GUID, whose third group starts with 4 for
        // version 4.
        Assert.Matches("^CharacterBehaviour/[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[0-9a-f]{4}-[0-9a-f]{12}$", guid);
        // The guid is made once and kept in PreferredGuid; a new one on each call would give the
        // same character several identities.
        Assert.Equal(guid, second);
        Assert.Equal(guid, kid.PreferredGuid);
        Assert.Equal(["wearables", "skin"], data.Select(p => p.Key));
        Assert.Equal(
            "{\"hairHandler\":null,\"bodyColorHandler\":null,\"mouthHandler\":null,\"eyeHandler\":{\"eyeBall\":\"guid-BLUE\"},\"noseHandler\":null,\"eyebrowHandler\":null,\"beardHandler\":null}",
            JsonHelper.ToCompactString(data["skin"]));
    }

    [Fact]
    public void An_empty_file_body_keeps_the_templates_wear_and_skin_and_takes_the_slot_guid()
    {
        using CharacterKit kit = CharacterKit.Create();
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f), register: false);

        // An empty object differs from one with empty slots: with no wearables key to read, the
        // shirt set by the kit stays.
        kid.SetCustomizableData("CharacterBehaviour/SLOT_1", new JsonObject());
        kid.SetISystem(kit.Scene.System);

        Assert.Equal("CharacterBehaviour/SLOT_1", kid.PreferredGuid);
        Assert.Equal("guid-SHIRT", JsonHelper.ReadString(Expect.NotNull(Expect.NotNull(kid.wearablesData).ToJSON(kid)["bodyWear"])["guid"]));
        // The kit sets the eyeball's renderer but chooses no eye guid, so the slot is written as
        // null.
        Assert.Null(kid.skinData.ToJSON()["eyeHandler"]);
    }

    [Fact]
    public void A_sleeper_comes_back_into_its_wrapped_bed_though_the_mattress_and_the_wrapper_share_the_beds_guid()
    {
        using CharacterKit kit = CharacterKit.Create();
        // Only the wrapper is given a guid here, yet the sleeper's record names it as its bed.
        // Finding the way back means picking the bed from among the things that answer to that
        // guid.
        IOWrapper bedroom = kit.Scene.Add<IOWrapper>("Bedroom", new Vector3(0f, -1.5f, 20f), new Vector2(4f, 1.4f), configure: w => w.SetGUID("guid-BEDROOM"));
        kit.Scene.Add<IEGroundSurface>("Mattress", new Vector3(0f, -1.6f, 19.9f), new Vector2(3.5f, 1.1f), bedroom.Node);
        IEBed bed = kit.Scene.Add<IEBed>("Bed", new Vector3(0f, -1.5f, 20f), new Vector2(4f, 1.4f), bedroom.Node, b => b.sleepPoint = new Vector3(0f, 0.6f, -0.1f));
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        kid.OnHandleInteractor(bed);
        kit.World.Step(30);
        JsonNode state = Expect.NotNull(JsonNode.Parse(JsonHelper.ToCompactString(kid.GetSceneStateData(null))));
        Assert.Equal("guid-BEDROOM", JsonHelper.ReadString(Expect.NotNull(state["CharacterState"])["bed"]));

        // Frees the bed and moves the first sleeper away before the second character is placed.
        kid.SetParent(null, null);
        kid.Position = new Vector3(9f, -1f, 10f);
        CharacterBehaviour again = kit.Character("Kid again", new Vector3(9f, -1f, 10f));
        again.PlaceInsideScene(state);

        // The parent must be the bed itself; the wrapper or the mattress would be the wrong match
        // for the same guid.
        Assert.Same(bed, again.parent);
        Assert.Equal(CharacterState.SLEEP, again.CurrentStateName);
    }

    [Fact]
    public void A_seat_taken_meanwhile_leaves_the_character_standing_where_it_was_saved_not_in_the_air()
    {
        using CharacterKit kit = CharacterKit.Create();
        IOChair chair = kit.Scene.Add<IOChair>("Chair", new Vector3(4f, -1.5f, 20f), new Vector2(1f, 2f));
        chair.SetGUID("guid-CHAIR");
        // The cup takes the chair. The assert guards the setup, since with an empty chair the rest
        // would test nothing.
        Assert.True(chair.OnHandleInteractee(kit.Make<IObject>(Wardrobe.Cup, new Vector3(4f, -1f, 0f))));
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));

        kid.PlaceInsideScene(JsonNode.Parse("{\"pos\":[4,-1,19.5],\"CharacterState\":{\"name\":\"Sit\",\"chair\":\"guid-CHAIR\"}}"));

        Assert.Null(kid.parent);
        // The saved place is kept to the last coordinate, including z = 19.5, although the seat
        // could not be taken.
        Assert.Equal(new Vector3(4f, -1f, 19.5f), kid.Position);
        Assert.Equal(CharacterState.STAND, kid.CurrentStateName);
    }
}
