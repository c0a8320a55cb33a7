/*
 * Checks what GameSystemHandler.OnSceneUnload leaves behind when one palette object cannot be
 * saved. The test publishes a palette into a scene, files a throwing object and a working
 * character under the scene's tab, and unloads. It then reads back the JSON files, the cleared
 * palette references and the destroyed nodes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Palette;

public sealed class PlayHandlerTests
{
    [Fact]
    public void Leaving_writes_the_scene_file_first_and_a_character_that_throws_loses_nothing_of_the_others()
    {
        using CharacterKit kit = CharacterKit.Create();
        // Broken's two overrides throw during the unload, so both error messages are declared as
        // expected beforehand.
        kit.World.ExpectErrors("saving Broken", "taking Broken");
        InteractiveSystem system = kit.Scene.System;
        system.sceneId = "Room";
        GameSystemHandler handler = system.gameplay;
        handler.iSystem = system;
        CharacterPalette palette = CharacterDatabaseTests.Publish(kit);
        CharacterDatabaseTests.Run(palette.OnSceneLoaded(system, null));
        Assert.Same(palette, handler.characterPalette);
        Assert.Empty(handler.paletteObjects);

        Broken broken = Expect.NotNull(kit.World.Node("Broken").With<Broken>().GetComponent<Broken>());
        broken.prefabGuid = "broken";
        CharacterBehaviour kid = kit.Character("Kid", new Vector3(0f, -1f, 10f));
        // Broken goes in ahead of Kid, so an exception that ended the saving early would show up
        // as a missing guid-KID.
        foreach (PaletteObject placed in new PaletteObject[] { broken, kid })
        {
            handler.paletteObjects.Add(placed);
            ISystemTab.AddObjectTo(placed, handler.Tab);
        }

        // Kid was filed at x 0 and moves afterwards, so finding x 4 in the files proves that the
        // unload reads the current position.
        kid.Position = new Vector3(4f, -1f, 10f);
        handler.OnSceneUnload();

        string[] files = ["Room.json", "CharacterPalette.json", "SystemTabs.json", "FavouritesTab.json"];
        DateTime[] written = files.Select(f => File.GetLastWriteTimeUtc(Path.Combine(StorageManager.ExternalLocation, f))).ToArray();
        // The array lists the files in their expected writing order; sorting the times must change
        // nothing, and equal times pass too.
        Assert.Equal(written.Order(), written);
        JsonObject states = JsonHelper.ParseFile(Path.Combine(StorageManager.ExternalLocation, files[1]));
        Assert.Equal(new Vector3(4f, -1f, 10f), JsonHelper.ReadVector3(Expect.NotNull(states["guid-KID"])["pos"]));
        JsonObject tabs = JsonHelper.ParseFile(Path.Combine(StorageManager.ExternalLocation, files[2]));
        Assert.Equal(new Vector3(4f, -1f, 10f), JsonHelper.ReadVector3(Expect.At(tabs, "Room", "characters", "guid-KID")["pos"]));
        Assert.Null(handler.characterPalette);
        Assert.Null(CharacterPalette.Current);
        kit.World.Step(1);
        Assert.False(kid.Node);
        Assert.False(broken.Node);
    }

    private sealed class Broken : PaletteObject
    {
        public override JsonNode? ToJSON(JsonNode? node) => throw new InvalidOperationException("no record");

        public override JsonNode GetSceneStateData(ISystemTab? systemTab) => throw new InvalidOperationException("no state");
    }
}
