using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Portals;

namespace PlayIsles.Game.Tests.Characters;

public sealed class PaletteOwnedRecordsTests
{
    [Fact]
    public void What_the_palette_placed_is_left_out_of_the_scene_file_seats_surfaces_and_hands_and_a_baby_it_did_not_place_is_written()
    {
        using TeleporterRoom room = TeleporterRoom.Create();
        CharacterKit kit = room.Kit;
        IOChair chair = kit.Scene.Add<IOChair>("Chair", new Vector3(6f, -3.5f, 20f), new Vector2(1.5f, 1.5f), configure: c => c.SetGUID("guid-CHAIR"));
        IETableTop table = kit.Scene.Add<IETableTop>("Table Top", new Vector3(-6f, -1f, 30f), new Vector2(3f, 0.4f));
        CharacterBehaviour kid = room.Placed("Kid", 0f);
        BabyCharacterBehaviour onChair = Baby(room, "Baby On Chair", placed: true);
        BabyCharacterBehaviour standing = Baby(room, "Baby Standing", placed: true);
        BabyCharacterBehaviour onTable = Baby(room, "Baby On Table", placed: true);
        BabyCharacterBehaviour authored = Baby(room, "Baby Of The Scene", placed: false);
        PetBehaviour kitten = Pet(room);
        IOSimple cup = kit.Make<IOSimple>(Wardrobe.Cup, new Vector3(-6f, 2f, 0f));
        kit.World.Step();

        Assert.True(chair.OnHandleInteractee(onChair));
        Assert.True(table.OnHandleInteractee(onTable));
        Assert.True(table.OnHandleInteractee(cup));
        Assert.True(CharacterKit.Hand(kid, left: false).OnHandleInteractee(kitten));
        kit.World.Step(60);

        JsonArray items = (JsonArray)Expect.NotNull(room.System.ExportJSON()["items"]);
        string[] names = [.. items.Select(static i => Expect.NotNull(JsonHelper.ReadString(Expect.NotNull(i)["name"])).Split('/')[^1])];
        Assert.Equal(["Chair", authored.Name, Wardrobe.Cup], names);
        JsonObject chairRecord = (JsonObject)Expect.NotNull(items.Single(static i => JsonHelper.ReadString(Expect.NotNull(i)["name"]) == "Chair"));
        Assert.False(chairRecord.ContainsKey("child"));
        JsonArray onTheTable = (JsonArray)Expect.At(table.ToJSON(null), "children");
        Assert.Equal([Wardrobe.Cup], onTheTable.Select(static c => JsonHelper.ReadString(Expect.NotNull(c)["name"])));
        Assert.Same(table, onTable.parent);
        Assert.Equal("{}", JsonHelper.ToCompactString(((JsonObject)Expect.NotNull(kid.ToJSON(null)))["parts"]));
        Assert.True(standing.Node.Parent == room.System.Node);
    }

    private static BabyCharacterBehaviour Baby(TeleporterRoom room, string name, bool placed)
    {
        BabyCharacterBehaviour baby = room.Kit.Character<BabyCharacterBehaviour>(name, new Vector3(3f, -3f, 10f), b =>
        {
            b.SetGUID("guid-" + name.Replace(' ', '-'));
            b.Node.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        });
        if (placed)
        {
            room.System.gameplay.paletteObjects.Add(baby);
        }

        return baby;
    }

    private static PetBehaviour Pet(TeleporterRoom room)
    {
        SceneNode node = room.World.Node("Kitten", room.Kit.Scene.Root).Inactive();
        node.Position = new Vector3(8f, 2f, 10f);
        node.With<BoxCollider>(b => b.Size = new Vector2(0.4f, 0.3f)).With(out PetBehaviour kitten);
        node.SetActive(true);
        kitten.SetGUID("guid-KITTEN");
        kitten.SetISystem(room.System);
        room.System.gameplay.paletteObjects.Add(kitten);
        return kitten;
    }
}
