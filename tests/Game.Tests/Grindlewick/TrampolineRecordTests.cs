/*
 * Checks how a character behaves on the two rides, a boat and a trampoline, which share one state,
 * TRAMPOLINE. The first test saves a seated character through ISystemTab and places a second
 * character from that record; the second drops a dancing character and looks at what becomes of
 * the dance. Both build the ride at the same spot, so one drop point serves either kind.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Grindlewick;

public class TrampolineRecordTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_character_on_a_trampoline_or_in_a_boat_comes_back_on_it_not_standing(bool boat)
    {
        using CharacterKit kit = CharacterKit.Create();
        IObject ride = boat
            ? kit.Scene.Add<IOBoat>("Boat", new Vector3(4f, -2f, 20f), new Vector2(2f, 1f))
            : kit.Scene.Add<IETrampoline>("Trampoline", new Vector3(4f, -2f, 20f), new Vector2(2f, 1f));
        // The record names its seat by this GUID, so it must be set before the character is saved.
        ride.SetGUID("guid-RIDE");
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        kit.DropAndSettle(kid, new Vector2(4f, -1f));
        Assert.Same(ride, kid.parent);
        Assert.Equal(CharacterState.TRAMPOLINE, kid.CurrentStateName);

        var tab = new ISystemTab();
        tab.SaveObjectData(kid);
        JsonObject state = (JsonObject)Expect.NotNull(tab.characters["guid-KID"]);
        // The boat writes the state name "Trampoline" too; the GUID under "chair" is what tells
        // the rides apart.
        Assert.Equal("{\"name\":\"Trampoline\",\"chair\":\"guid-RIDE\"}", JsonHelper.ToCompactString(state["CharacterState"]));
        // The first character leaves the ride, so the second finds it empty.
        kid.SetParent(null, null);
        kid.Position = new Vector3(-6f, -1f, 10f);

        CharacterBehaviour again = kit.Character("Kid again", new Vector3(-6f, -1f, 10f));
        again.PlaceInsideScene(JsonNode.Parse(JsonHelper.ToCompactString(state)));

        Assert.Same(ride, again.parent);
        Assert.Equal(CharacterState.TRAMPOLINE, again.CurrentStateName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dancer_let_go_in_the_boat_stops_and_sits_down_while_on_the_trampoline_it_dances_on(bool boat)
    {
        using CharacterKit kit = CharacterKit.Create();
        IObject ride = boat
            ? kit.Scene.Add<IOBoat>("Boat", new Vector3(4f, -2f, 20f), new Vector2(2f, 1f))
            : kit.Scene.Add<IETrampoline>("Trampoline", new Vector3(4f, -2f, 20f), new Vector2(2f, 1f));
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        // The standing state is kept in a variable because the drop may change CurrentState, and
        // the dance is checked on this object afterwards.
        CharacterState stand = Expect.NotNull(kid.CurrentState);
        stand.SetAnimation("Dance");

        kit.DropAndSettle(kid, new Vector2(4f, -1f));

        Assert.Same(ride, kid.parent);
        Assert.Equal(!boat, stand.IsDoingSpecialAnimation);
        // In the boat the dance stops and the sit trigger is set; on the trampoline the dance goes
        // on and the trigger stays unset.
        Assert.Equal(boat, Expect.NotNull(kid.animator).GetTrigger(CharacterBehaviour.SitTrigger));
    }
}
