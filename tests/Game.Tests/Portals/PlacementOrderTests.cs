/*
 * Checks that ISystemTab.ApplyPlacement seats a rider again even when the rider's record comes
 * before the animal's. The test drops a character onto a pony, captures both states, builds a
 * fresh pair, files the records rider first and applies the placement.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using Core.Systems.Palette;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Portals;

public sealed class PlacementOrderTests
{
    [Fact]
    public void A_rider_recorded_before_its_animal_is_seated_on_the_animal_again_when_the_scene_comes_back()
    {
        using TeleporterRoom room = TeleporterRoom.Create();
        FourLeggedBehaviour pony = FourLeggedTests.Animal(room.Kit, new Vector3(4f, -3f, 10f));
        CharacterBehaviour kid = room.Kit.Character("Kid", new Vector3(-4f, -1f, 10f));
        FourLeggedBackSeat seat = pony.parts.OfType<FourLeggedBackSeat>().Single();
        room.Kit.DropAndSettle(kid, new Vector2(seat.Node.Position.X, seat.Node.Position.Y + 0.5f));
        Assert.Equal(CharacterState.SIT, kid.CurrentStateName);
        // Both states are taken while Kid still sits on the pony, because the pony is destroyed
        // next and the seat has to be in the record.
        var tab = new JsonObject { ["guid-KID"] = kid.GetSceneStateData(null), ["guid-PONY"] = pony.GetSceneStateData(null) };
        room.World.Destroy(pony.Node);
        room.World.Step();

        // The new pair starts away from the recorded places, so the seating has to come from the
        // records.
        FourLeggedBehaviour again = FourLeggedTests.Animal(room.Kit, new Vector3(-8f, 2f, 10f), register: false);
        CharacterBehaviour kidAgain = room.Kit.Character("Kid", new Vector3(8f, 2f, 10f), register: false);
        ISystemTab scene = ISystemTab.GetSystemTab("meadow");
        scene.ISystem = room.System;
        foreach ((string guid, PaletteObject made) in new (string, PaletteObject)[] { ("guid-KID", kidAgain), ("guid-PONY", again) })
        {
            scene.characters[guid] = Expect.NotNull(tab[guid]).DeepClone();
            room.Palette.database.PutCharacterInCache(guid, made);
            CharacterDatabase.PutInBuffer(made, false);
        }

        List<PaletteObject> placed = scene.ApplyPlacement();

        // The records went in as Kid, then pony; the result lists the pony first, since its seat
        // must be in place before a rider can take it.
        Assert.Equal([again, kidAgain], placed);
        Assert.Same(again.parts.OfType<FourLeggedBackSeat>().Single(), kidAgain.parent);
        Assert.Equal(CharacterState.SIT, kidAgain.CurrentStateName);
    }
}
