/*
 * Runs the creator through what a player does on its screen: choosing tabs, tapping item buttons,
 * bringing characters into the chamber, saving and resetting. Each test builds its own
 * CreatorScene, whose setup has already called Init with the "Shirt" tab open. Hops into the
 * chamber and resets take several frames, so those tests step the world and watch IsBusy, during
 * which SetCharacter refuses a further character. Saved looks are read back from the character
 * data file, which names the body wear's own JSON by GUID.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Character.Creator;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Creator;

[LongRunning]
public sealed class CharacterCreatorTests
{
    [Fact]
    public void Every_tab_name_shows_its_own_categorys_buttons_in_the_screens_order()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterAssetManager table = scene.Table;
        // The order here must match CreatorCategories.Names, because the loop pairs both lists by
        // index: entry 5, table.hairs, is checked against "Hair". A new category needs its place
        // in both.
        List<SceneNode>[] expected = [table.shirts, table.pants, table.shoes, table.eyewears, table.headwears, table.hairs, table.beards, table.mouths, table.noses, table.eyes, table.eyebrows, table.capes, table.drapes];

        Assert.Equal(["Shirt", "Pant", "Shoes", "Eyewear", "HeadWear", "Hair", "Beard", "Mouth", "Nose", "Eyes", "Eyebrows", "Cape", "Drape"], CreatorCategories.Names);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Same(expected[i], CreatorCategories.Buttons(CreatorCategories.Names[i], table));
        }

        // A name outside the list gives an empty collection, neither null nor an exception, which
        // is what lets the "Mystery" tab be opened in the next test.
        Assert.Empty(CreatorCategories.Buttons("Mystery", table));
    }

    [Fact]
    public void Init_shows_the_first_tab_and_a_tab_change_parks_the_buttons_and_clears_the_highlight()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterCreator creator = scene.Creator;
        Assert.Equal("Shirt", creator.CurrentCategory);
        Assert.Equal(scene.Table.shirts, scene.Items.Children);
        Assert.Same(scene.Table.selectedCategory, Expect.NotNull(creator.lastSelectedCategory).Sprite);

        // Leaving a tab changes three things on the old one: the tab picture, the icon colour and
        // the parent of its buttons, which move from Items to Cache. The buttons are moved between
        // nodes, so the same objects come back when the tab is opened again.
        creator.OnCategorySelected(scene.Tab("Hair"));
        Image shirtTab = Expect.NotNull(scene.Tab("Shirt").GetComponent<Image>());
        Assert.Same(scene.Table.unselectedCategory, shirtTab.Sprite);
        Assert.Equal(scene.Table.faintColor, Expect.NotNull(Expect.NotNull(scene.Tab("Shirt").FindChild("Icon")).GetComponent<Image>()).Color);
        Assert.Equal(scene.Table.hairs, scene.Items.Children);
        Assert.All(scene.Table.shirts, b => Assert.Same(scene.Cache, b.Parent));

        creator.OnItemTapped(1);
        Image highlighted = Expect.NotNull(scene.Table.hairs[1].GetComponent<Image>());
        Assert.Same(DressingKit.Sprite(8), highlighted.Sprite);

        creator.OnCategorySelected(scene.Tab("Nose"));
        Assert.Null(creator.lastSelectedItem);
        Assert.NotSame(DressingKit.Sprite(8), highlighted.Sprite);
        Assert.All(scene.Table.hairs, b => Assert.Same(scene.Cache, b.Parent));

        creator.OnCategorySelected(scene.Tab("Mystery"));
        Assert.Empty(scene.Items.Children);

        // Content's tab buttons name their tab.
        creator.OnCategoryNamed("Hair");
        Assert.Equal(scene.Table.hairs, scene.Items.Children);
    }

    [Fact]
    public void A_tapped_button_dresses_the_chamber_character_with_the_record_it_was_built_from_even_an_empty_sign()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterBehaviour custom = scene.Custom(0, new Vector3(0f, 20f, 0f));
        Assert.True(scene.Creator.SetCharacter(custom, lerp: false, saveData: false));
        scene.Creator.OnCategorySelected(scene.Tab("Hair"));
        var heard = new List<string>();
        // Listening starts after the tab was opened, so only the calls made by taps are collected.
        // Each is flattened to one string, a name and its parameters joined by bars, such as
        // "ApplyItem:category|Hair|index|1".
        QuabPlugin.Stub.Listener = (name, parameters) => heard.Add(name + ":" + string.Join("|", parameters));

        Expect.NotNull(scene.Table.hairs[1].GetComponent<Button>()).Click();
        Assert.Equal(CreatorKit.P(3), (string?)Expect.NotNull(custom.skinData.hairHandler.ToJSON())["foreHair"]);
        Assert.Equal(["ApplyItem:category|Hair|index|1", "ApplyHair:guid|" + CreatorKit.P(3) + "|identifier|Curly"], heard);

        // The first hair is "bald": its button is the empty sign, and it still applies its own record.
        Expect.NotNull(scene.Table.hairs[0].GetComponent<Button>()).Click();
        Assert.Equal("none", (string?)Expect.NotNull(custom.skinData.hairHandler.ToJSON())["foreHair"]);
        Assert.Equal(CreatorKit.P(1), (string?)Expect.NotNull(custom.skinData.hairHandler.ToJSON())["backHair"]);
    }

    [Fact]
    public void A_character_hops_into_the_chamber_busy_until_it_lands_and_the_one_there_goes_back_to_the_shown_palette()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterCreator creator = scene.Creator;
        CharacterBehaviour first = scene.Custom(0, new Vector3(-3f, 0f, 0f));
        CharacterBehaviour second = scene.Custom(1, new Vector3(3f, 0f, 0f));
        Assert.True(creator.SetCharacter(first, lerp: false, saveData: false));
        // The palette has to be open and its page built before the swap, since the last line looks
        // for the replaced character in the current batch.
        scene.Palette.Palette.TogglePalette();
        scene.Palette.StepUntilBuilt();

        Assert.True(creator.SetCharacter(second, lerp: true, saveData: false));
        Vector3 startLocal = second.LocalPosition;
        float highest = startLocal.Y;
        scene.World.Step();
        Assert.True(creator.IsBusy);
        Assert.False(creator.SetCharacter(first, lerp: true, saveData: false));
        // Starts at 1 because one step has already run above. The limit of 100 ends the loop if
        // the character never lands, and the range check then fails.
        int frames = 1;
        while (creator.IsBusy && frames < 100)
        {
            highest = MathF.Max(highest, second.LocalPosition.Y);
            scene.World.Step();
            frames++;
        }

        // Sixteen steps of 0.05 rise toward 150 above the stand point, twenty of 0.01 drop onto it.
        Assert.InRange(frames, 35, 38);
        Assert.True(highest > CreatorScene.StandPoint.Y + 100f, highest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(CreatorScene.StandPoint, second.LocalPosition);
        Assert.Same(second, creator.character);
        // The position is exact as soon as IsBusy ends, while the scale gets 30 more frames before
        // it is compared.
        scene.World.Step(30);
        Assert.Equal(CreatorScene.ChamberScale, second.Node.LocalScale);
        Assert.Contains(first, Expect.NotNull(scene.Palette.Content.CurrentBatch).paletteObjects);
    }

    [Fact]
    public void A_naked_character_is_refused_after_the_chamber_character_is_saved()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterBehaviour custom = scene.Custom(0, Vector3.Zero);
        scene.Creator.SetCharacter(custom, lerp: false, saveData: false);
        // Removing the file first means that whatever is read below was written by the refused
        // call itself. With saveData true, the chamber character is saved even though the new one
        // is then turned away.
        StorageManager.Delete(CharacterDatabase.CHARACTER_DATA_FILE);
        NakedCharacterBehaviour naked = scene.Palette.Kit.Character<NakedCharacterBehaviour>("Naked", new Vector3(2f, 0f, 0f), bodyWear: null);

        Assert.False(scene.Creator.SetCharacter(naked, lerp: true, saveData: true));

        Assert.Same(custom, scene.Creator.character);
        Assert.False(scene.Creator.IsBusy);
        JsonNode saved = Expect.NotNull(JsonNode.Parse(Expect.NotNull(StorageManager.ReadNow(CharacterDatabase.CHARACTER_DATA_FILE))));
        Assert.NotNull(saved[CharacterDatabase.CustomSlots[0]]);
    }

    [Fact]
    public void A_reset_is_busy_through_its_wait_and_leaves_the_files_with_the_fresh_characters_looks()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterBehaviour custom = scene.Custom(0, Vector3.Zero);
        CharacterCreator creator = scene.Creator;
        creator.SetCharacter(custom, lerp: false, saveData: false);
        creator.OnCategorySelected(scene.Tab("Shirt"));
        creator.OnItemTapped(0);
        creator.SaveData();
        // The GUID is kept from before the reset, so that the two body wears can be told apart
        // afterwards. It is also the name under which the piece's own JSON is stored.
        string dressed = Expect.NotNull(BodyWearGuidSaved());
        Assert.Contains("shirt", Expect.NotNull(StorageManager.ReadJsonNow(dressed, "{}")).AsObject().Select(static p => p.Key));

        // Reset only starts the work. Until its wait of roughly 10 to 14 frames is over the
        // creator counts as busy, and SetCharacter refuses even a call without lerp.
        creator.Reset();
        Assert.True(creator.IsBusy);
        Assert.False(creator.SetCharacter(scene.Custom(1, Vector3.Zero), lerp: false, saveData: false));
        int frames = scene.StepWhileBusy();

        Assert.InRange(frames, 10, 14);
        CharacterBehaviour made = Expect.NotNull(creator.character);
        Assert.NotSame(custom, made);
        Assert.Equal(CharacterDatabase.CustomSlots[0], made.CustomizedGuid);
        Assert.Equal(CreatorScene.StandPoint, made.LocalPosition);
        // The files name the fresh character's own body wear, which holds none of the old pieces.
        string fresh = Expect.NotNull(BodyWearGuidSaved());
        Assert.NotEqual(dressed, fresh);
        Assert.DoesNotContain("shirt", Expect.NotNull(StorageManager.ReadJsonNow(fresh, "{}")).AsObject().Select(static p => p.Key));
    }

    [Fact]
    public void Saving_without_a_palette_is_a_log_line_and_the_green_button_waits_while_busy()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterCreator creator = scene.Creator;
        CharacterBehaviour custom = scene.Custom(0, new Vector3(0f, 20f, 0f));
        creator.SetCharacter(custom, lerp: true, saveData: false);

        creator.GreenButtonClicked();
        Assert.False(scene.Switch.IsSwitching);

        scene.StepWhileBusy();
        // Only the reference on SceneBuilder is cleared, so the save finds no palette. The sink is
        // added just before the click, so lines logged during the hop are not collected.
        Expect.NotNull(SceneBuilder.Instance).characterPalette = null;
        var lines = new LogLines();
        scene.World.Log.AddSink(lines);
        creator.GreenButtonClicked();

        Assert.Contains(lines.Messages, static m => m.Contains("No character palette", StringComparison.Ordinal));
        // The save that could not be made does not hold the player back: the switch starts all the
        // same.
        Assert.True(scene.Switch.IsSwitching);
    }

    /// <summary>
    /// Walks the character data file from slot 0 through wearables and bodyWear to guid. Callers
    /// must have saved a character made for slot 0, as other slots are not looked at.
    /// </summary>
    private static string? BodyWearGuidSaved()
    {
        JsonNode saved = Expect.NotNull(JsonNode.Parse(Expect.NotNull(StorageManager.ReadNow(CharacterDatabase.CHARACTER_DATA_FILE))));
        return (string?)Expect.At(saved, CharacterDatabase.CustomSlots[0], "wearables", "bodyWear")["guid"];
    }
}
