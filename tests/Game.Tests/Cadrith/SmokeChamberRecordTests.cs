/*
 * Checks that a character saved inside the smoke chamber is put back into it, at the same spot,
 * when its record is loaded. A first character is dropped in and saved through a tab, then moved
 * away, and a second one is placed from that record.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Cadrith;

public class SmokeChamberRecordTests
{
    /// <summary>The river's chamber is written straight into its scene: it has no template GUID to be named by.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("guid-CHAMBER")]
    public void A_character_left_in_the_smoke_chamber_comes_back_in_it(string template)
    {
        using CharacterKit kit = CharacterKit.Create();
        SmokeChamber chamber = kit.Scene.Add<SmokeChamber>("Smoke Chamber", new Vector3(4f, -2f, 20f), new Vector2(2f, 2f));
        chamber.SetGUID(template);
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        kit.DropAndSettle(kid, new Vector2(4f, -1f));
        Assert.Same(chamber, kid.parent);
        Vector3 inside = kid.Position;

        var tab = new ISystemTab();
        tab.SaveObjectData(kid);
        JsonObject state = (JsonObject)Expect.NotNull(tab.characters["guid-KID"]);
        // The first character leaves the chamber and moves far to the left, so the second one
        // finds it empty.
        kid.SetParent(null, null);
        kid.Position = new Vector3(-6f, -1f, 10f);

        CharacterBehaviour again = kit.Character("Kid again", new Vector3(-6f, -1f, 10f));
        // Going through compact text and back makes the record pass the same conversion as a
        // stored one. Settling afterwards lets the character come to rest before its place is
        // compared.
        again.PlaceInsideScene(JsonNode.Parse(JsonHelper.ToCompactString(state)));
        kit.Scene.Settle(again);

        Assert.Same(chamber, again.parent);
        Assert.Equal(inside.X, again.Position.X, 3);
        Assert.Equal(inside.Y, again.Position.Y, 3);
        Assert.Equal(inside.Z, again.Position.Z, 3);
    }
}
