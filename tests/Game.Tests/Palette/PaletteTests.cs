/*
 * Checks what the palette does around its pages: taking characters back from the scene, switching
 * between kinds, worlds and favourites, showing and hiding, handing a character to the creator,
 * and saving or rebuilding characters from storage. Except for the pure ordering test, each test
 * works on its own PaletteKit, loaded either as an island or as the creator scene. Load alone
 * leaves placeholders in the pages; LoadShown, or toggling the palette and then StepUntilBuilt, is
 * needed before real characters can be used. Private Creator stands in for the scene that dresses
 * a character.
 */
using System.Numerics;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Palette;

[LongRunning]
public sealed class PaletteTests
{
    /// <summary>
    /// The favourites in the order the strip shows them. The same strings serve as character GUIDs
    /// and as names of storage files, so renaming one affects both.
    /// </summary>
    private static readonly string[] Slots = ["CharacterBehaviour/SLOT_0", "CharacterBehaviour/SLOT_1", "CharacterBehaviour/SLOT_2"];

    [Fact]
    public void A_character_dropped_on_the_open_strip_goes_back_between_the_two_it_was_dropped_between()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.LoadShown();
        CharacterBehaviour kid = kit.Kit.Character("Kid", new Vector3(5f, -1f, 10f));
        // The kid is entered by hand in the handler's list and tab, as a character standing in the
        // scene would be, so that the test can see the drop remove it from both.
        kit.Handler.paletteObjects.Add(kid);
        ISystemTab.AddObjectTo(kid, kit.Handler.Tab);
        List<Doll?> dolls = kit.Entries(0);
        // The midpoint is taken before the drop, because the dolls move apart once the kid is
        // among them.
        float between = (Expect.NotNull(dolls[1]).Node.Position.X + Expect.NotNull(dolls[2]).Node.Position.X) / 2f;

        kit.Kit.DropAndSettle(kid, new Vector2(between, PaletteKit.ShownY));
        kit.World.Step(60);

        // The kid lands at index 2, and the page grows to five although pages are cut at four for
        // this width: a drop does not push a neighbour to another page.
        Assert.Equal([Expect.NotNull(dolls[0]), Expect.NotNull(dolls[1]), kid, Expect.NotNull(dolls[2]), Expect.NotNull(dolls[3])], kit.Content.batches[0].paletteObjects);
        Assert.DoesNotContain(kid, kit.Handler.paletteObjects);
        Assert.False(Expect.NotNull(kit.Handler.Tab).characters.ContainsKey(kid.PreferredGuid));
        Assert.Contains(kid.PreferredGuid, kit.Palette.currentTab.characters);
        Assert.True(kid.inPalette);
        Assert.Equal(new Vector3(0.5f), kid.Node.LocalScale);
        // Entries stand 4 units apart and centred, so five of them have the third at 0 and its
        // neighbours at -4 and 4.
        Assert.Equal(0f, kid.Node.LocalPosition.X, 2);
        Assert.Equal(-4f, Expect.NotNull(dolls[1]).Node.LocalPosition.X, 2);
        Assert.Equal(4f, Expect.NotNull(dolls[2]).Node.LocalPosition.X, 2);
    }

    /// <summary>
    /// Both conditions must hold: the first row meets them, the second hides the strip, and the
    /// third drops a Doll, which is a PaletteObject but not a CharacterBehaviour.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Only_characters_dropped_on_the_shown_strip_are_taken_back(bool shown, bool character, bool taken)
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.LoadShown();
        if (!shown)
        {
            kit.Palette.TogglePalette();
        }

        PaletteObject dropped = character ? kit.Kit.Character("Kid", new Vector3(5f, -1f, 10f)) : Expect.NotNull(kit.Entries(0)[0]);
        // The object is first moved over to the scene and out of the strip, so that being taken
        // back is a real change. OnHandleInteractee is then called directly, without a touch.
        kit.Palette.TransferObjectToCurrentScene(dropped);
        kit.Content.RemoveObjectFromPalette(dropped);

        Assert.Equal(taken, kit.Palette.OnHandleInteractee(dropped));
        // The handler's list mirrors the answer: an object taken back leaves it, and a refused one
        // must stay or it would belong to neither side.
        Assert.Equal(!taken, kit.Handler.paletteObjects.Contains(dropped));
    }

    [Fact]
    public void The_kind_world_and_favourites_buttons_switch_what_the_strip_shows()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.Load();
        CharacterPalette palette = kit.Palette;
        Assert.Equal(nameof(IslandNames.PimburyTown), palette.GetCurrnetIslandName().ToString());
        Assert.Equal(["doll-0", "doll-1", "doll-2", "doll-3"], palette.currentTab.characters);
        // The button shows an instance made from the icon's template, hence the suffix on its
        // name.
        Assert.Equal("Adult(Clone)", Expect.NotNull(palette.characterBtn.animation).Name);
        Assert.False(Expect.NotNull(palette.favouritesEnabled).ActiveSelf);

        palette.ToggleCharacters();
        Assert.Equal(CharacterType.KID, palette.database.currentType);
        Assert.Equal(["kid-0", "kid-1"], palette.currentTab.characters);
        // The kids have no template in the kit, but a page needs none until it is built:
        // placeholders carry the GUIDs.
        Assert.Equal(["kid-0", "kid-1"], kit.Guids(0));
        Assert.Equal("Kid(Clone)", Expect.NotNull(palette.characterBtn.animation).Name);

        palette.ToggleFavourites();
        PaletteTab favourites = palette.currentTab;
        Assert.Equal(Slots, favourites.characters);
        Assert.True(palette.favouritesEnabled.ActiveSelf);
        palette.ToggleFavourites();
        // Asking for the favourites while they are shown changes nothing, and even the tab object
        // stays the same; the kind and world buttons are the way out.
        Assert.Same(favourites, palette.currentTab);

        // Leaving the favourites shows the catalogue of the kind and world shown before, unchanged.
        palette.ToggleCharacters();
        Assert.Equal(CharacterType.KID, palette.database.currentType);
        Assert.Equal(["kid-0", "kid-1"], palette.currentTab.characters);
        Assert.False(palette.favouritesEnabled.ActiveSelf);
        palette.ToggleFavourites();
        // From the favourites this press also just leads back, so the index stays at 1 instead of
        // moving to the next world.
        palette.ToggleWorld();
        Assert.Equal(1, palette.database.currentIndex);
        Assert.Equal(["kid-0", "kid-1"], palette.currentTab.characters);

        // With the catalogue in view the same buttons do switch: kids become adults, and the world
        // after index 1 wraps round to 0, as the kit has two.
        palette.ToggleCharacters();
        Assert.Equal(CharacterType.ADULT, palette.database.currentType);
        palette.ToggleWorld();
        Assert.Equal(0, palette.database.currentIndex);
        Assert.Equal(["nobody"], palette.currentTab.characters);
    }

    [Fact]
    public void The_creator_scene_shows_the_user_made_characters_without_world_and_kind_buttons_and_files_nothing()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);

        kit.Load(creatorScene: true);
        kit.Palette.TogglePalette();
        kit.StepUntilBuilt();

        Assert.True(kit.Palette.IsFavouritesMode);
        Assert.Equal(Slots, kit.Palette.currentTab.characters);
        // Without a tab the handler has nowhere to record characters of this scene, which is how
        // nothing gets filed.
        Assert.Null(kit.Handler.Tab);
        Assert.Empty(kit.Handler.paletteObjects);
        // The palette refers to the images, but the button is the parent node, and it is the whole
        // button that must be hidden.
        Assert.False(Expect.NotNull(Expect.NotNull(kit.Palette.worldTypeImage).Node.Parent).ActiveSelf);
        Assert.False(Expect.NotNull(Expect.NotNull(kit.Palette.characterTypeImage).Node.Parent).ActiveSelf);
        // Loading the creator scene does not turn on the dressing mode; that depends on the
        // CharacterCreator, which this test leaves unset.
        Assert.False(kit.Palette.IsCharacterCreatorMode);
        // The slots come up as full characters although the test wrote no files for them, and all
        // three fit on the one page of four.
        Assert.Equal(Slots, Expect.NotNull(kit.Content.CurrentBatch).paletteObjects.Select(o => Assert.IsType<CharacterBehaviour>(o).PreferredGuid));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void In_the_dressing_mode_a_tapped_character_goes_to_the_creator_when_it_takes_it(bool dressing, bool taken)
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.Load(creatorScene: true);
        kit.Palette.TogglePalette();
        kit.StepUntilBuilt();
        Creator creator = Expect.NotNull(kit.World.Node("Creator").With<Creator>().GetComponent<Creator>());
        // Both rows use a creator that would accept the character, so the difference in outcome
        // comes from this flag alone.
        creator.IsCreatorMode = dressing;
        kit.Palette.CharacterCreator = creator;
        var character = Assert.IsType<CharacterBehaviour>(Expect.NotNull(kit.Content.CurrentBatch).paletteObjects[1]);
        Vector2 at = new(character.Node.Position.X, character.Node.Position.Y);

        // The tap returns the character in both rows, so the return value does not tell whether
        // the creator took it.
        Assert.Same(character, kit.Content.OnTap(at, 0));

        Assert.Equal(dressing, kit.Palette.IsCharacterCreatorMode);
        Assert.Equal(taken ? [character] : [], creator.taken);
        // A character that was taken leaves the page and loses its inPalette mark; otherwise the
        // strip and the creator would both hold it.
        Assert.Equal(!taken, kit.Content.CurrentBatch.paletteObjects.Contains(character));
        Assert.Equal(!taken, character.inPalette);
    }

    [Fact]
    public void The_toggle_shows_and_hides_the_strip_and_a_tap_on_the_background_hides_it_and_the_animation_picker()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.Load();
        CharacterPalette palette = kit.Palette;
        SceneNode toggle = Expect.NotNull(palette.toggleButton).Node;

        palette.TogglePalette();
        // Sliding takes time, so the position is read after a second and a half, whereas IsShowing
        // changes at once, as the last check shows.
        kit.World.Step(90);
        Assert.True(Expect.NotNull(Expect.NotNull(palette.animationSelector).selector).IsVisible);
        Assert.True(palette.IsShowing);
        Assert.True(Expect.NotNull(toggle.FindChild("on")).ActiveSelf);
        Assert.False(Expect.NotNull(toggle.FindChild("off")).ActiveSelf);
        Assert.Equal(PaletteKit.ShownY, palette.Node.LocalPosition.Y, 2);

        // At y = 3 the touch is far above the strip, whose top is at -2, so it counts as the
        // background.
        kit.World.Touch().AtWorld(new Vector2(0f, 3f)).Release();
        kit.World.Step(90);
        Assert.False(palette.IsShowing);
        Assert.False(Expect.NotNull(toggle.FindChild("on")).ActiveSelf);
        Assert.True(Expect.NotNull(toggle.FindChild("off")).ActiveSelf);
        Assert.False(Expect.NotNull(Expect.NotNull(palette.animationSelector).selector).IsVisible);
        Assert.Equal(palette.paletteHidePosition, palette.Node.LocalPosition.Y, 2);

        palette.TogglePalette();
        Assert.True(palette.IsShowing);
    }

    [Fact]
    public void A_tap_on_a_character_in_the_strip_is_the_characters_tap()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.LoadShown();
        Doll doll = Expect.NotNull(kit.Entries(0)[2]);

        kit.World.Touch().AtWorld(new Vector2(doll.Node.Position.X, doll.Node.Position.Y)).Release();

        // The touch goes through the world's input down to Doll.OnTap, and exactly once. The strip
        // stays open because the doll used the tap, unlike one on the background.
        Assert.Equal(1, doll.taps);
        Assert.True(kit.Palette.IsShowing);
    }

    [Fact]
    public void The_buttons_and_arrows_stand_by_half_the_camera_width()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 16f);

        kit.Load();

        // Half of 16 is 8, and the places are fixed distances in from that edge: 8 - 2 = 6 when
        // shown, 8 - 6 = 2 and 8 - 4 = 4 when hidden.
        Assert.Equal((6f, 2f), (kit.Palette.worldBtn.showX, kit.Palette.worldBtn.hideX));
        Assert.Equal((6f, 4f), (kit.Palette.characterBtn.showX, kit.Palette.characterBtn.hideX));
        Assert.Equal(8f - CharacterPalette.ToggleInset, Expect.NotNull(Expect.NotNull(kit.Palette.toggleButton).Node.GetComponent<PlayIsles.Engine.UI.UiRect>()).AnchoredPosition.X);
        Assert.Equal(6f, Expect.NotNull(kit.Content.rightScroll).LocalPosition.X);
        Assert.Equal(-6f, Expect.NotNull(kit.Content.leftScroll).LocalPosition.X);
        // Loading moves the palette from the scene's root to the camera, so its position,
        // including the 10 in depth, is relative to the view.
        Assert.Same(Expect.NotNull(kit.System.Camera).Node, kit.Palette.Node.Parent);
        Assert.Equal(10f, kit.Palette.Node.LocalPosition.Z);
    }

    [Fact]
    public void A_page_is_built_by_the_palette_itself_so_a_hidden_palette_builds_it_when_shown_and_a_left_scene_builds_nothing_more()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.Load();
        kit.Palette.Node.SetActive(false);
        // A second with the palette inactive builds nothing, because the palette's own running
        // drives the work.
        kit.World.Step(60);
        Assert.All(kit.Entries(0), Assert.Null);

        kit.Palette.Node.SetActive(true);
        // Eight frames cover the first doll and one wait of a tenth of a second, so two of the
        // four exist: the page is caught half built.
        kit.World.Step(8);
        Assert.Equal(2, kit.Entries(0).Count(d => d != null));

        // The scene goes while the page is half built: nothing more is made, in that scene or the next.
        int made = Doll.MadeCount;
        kit.World.Destroy(kit.Kit.Scene.Root);
        kit.World.Step(1);
        SceneNode next = kit.World.Node("NextRoom");
        kit.World.Step(120);

        // The count is compared as well as the scene searched, since a doll made and destroyed
        // again would escape the search.
        Assert.Equal(made, Doll.MadeCount);
        Assert.Empty(kit.World.FindAll<Doll>());
        Assert.Empty(next.Children);
    }

    [Fact]
    public void A_page_character_that_fails_to_leave_keeps_neither_the_others_states_nor_the_files_from_being_written()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        // The expected error has to be announced before the unload that causes it; the failure is
        // logged rather than thrown to the caller.
        kit.World.ExpectErrors("from the palette");
        kit.LoadShown();
        List<Doll?> dolls = kit.Entries(0);
        // The failing doll stands before the sleepy one, so finding the sleepy one's state in the
        // file shows that the unloading went on past the failure.
        Expect.NotNull(dolls[1]).failUnload = true;
        Expect.NotNull(dolls[2]).mood = "sleepy";

        kit.Handler.OnSceneUnload();

        string file = Path.Combine(StorageManager.ExternalLocation, CharacterDatabase.CHARACTER_DATA_FILE);
        var states = PlayIsles.Engine.Json.JsonHelper.ParseFile(file);
        Assert.Equal("sleepy", PlayIsles.Engine.Json.JsonHelper.ReadString(Expect.NotNull(states[Expect.NotNull(dolls[2]).PreferredGuid])["mood"]));
        Assert.True(states.ContainsKey(Expect.NotNull(dolls[0]).PreferredGuid));
        // The scene tabs and the user-made characters' tab are files of their own, and both must
        // still be written after the failure.
        Assert.True(File.Exists(Path.Combine(StorageManager.ExternalLocation, ISystemTab.SYSTEM_TABS_FILE)));
        Assert.True(File.Exists(Path.Combine(StorageManager.ExternalLocation, CharacterDatabase.CUSTOM_CHARACTERS_TAB_FILE)));
        Assert.Null(CharacterPalette.Current);
        kit.World.Step(1);
        // All four nodes are gone a frame later, even that of the doll whose UnloadObject threw
        // before reaching its base call.
        Assert.All(dolls, d => Assert.False(Expect.NotNull(d).Node));
    }

    /// <summary>
    /// Reads the list backwards and places the items alternately left and right of the last one.
    /// For a to e: e in the middle, d left, c right, b left, a right, which gives b,d,e,c,a. With
    /// four, d is the middle and a ends on the left: a,c,d,b.
    /// </summary>
    [Theory]
    [InlineData("a,b,c,d,e", "b,d,e,c,a")]
    [InlineData("a,b,c,d", "a,c,d,b")]
    [InlineData("a", "a")]
    public void The_single_strip_orders_from_the_centre_out_with_the_last_in_the_middle(string given, string arranged)
    {
        Assert.Equal(arranged.Split(','), CharacterPaletteContent.RearrangeElements(given.Split(',')));
    }

    [Fact]
    public void A_placeholder_takes_no_pointer_and_leaves_as_a_puff_gone_three_seconds_later()
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.Load();
        var placeHolder = Assert.IsType<PalettePlaceHolder>(kit.Content.batches[0].paletteObjects[0]);
        ParticleEmitter puff = Expect.NotNull(placeHolder.poof);
        Assert.False(puff.Node.ActiveSelf);
        Assert.Null(placeHolder.OnPointerDown(Vector2.Zero, 0));

        // Unloading hides the sprite and starts the puff but keeps the node, since destroying it
        // at once would take the puff, its child, along.
        placeHolder.UnloadObject();
        Assert.True(puff.Node.ActiveSelf);
        Assert.True(puff.IsPlaying);
        Assert.False(Expect.NotNull(placeHolder.GetComponent<SpriteRenderer>()).Enabled);
        // At sixty frames a second 170 frames are about 2.8 seconds and 190 about 3.2, so the two
        // checks enclose the three-second mark.
        kit.World.Step(170);
        Assert.True(placeHolder.Node);
        kit.World.Step(20);
        Assert.False(placeHolder.Node);
    }

    [Theory]
    [InlineData("CharacterBehaviour/SLOT_2", true)]
    [InlineData("guid-NOBODY", false)]
    public void A_placeholder_builds_a_fresh_user_made_character_for_a_slot_without_a_file_and_nothing_for_an_unknown_guid(string key, bool built)
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.Load();
        var placeHolder = Assert.IsType<PalettePlaceHolder>(kit.Content.batches[0].paletteObjects[0]);
        // A doll's placeholder is pointed at another key, so the loading can be tested directly
        // without switching the strip to the favourites.
        placeHolder.guid = key;

        PaletteObject? made = placeHolder.LoadOriginalObject<PaletteObject>(kit.Palette.database);

        Assert.Equal(built, made != null);
        // A fresh character is saved as soon as it is made, so its file exists right after the
        // call; an unknown GUID must leave no file behind.
        Assert.Equal(built, StorageManager.IsFileExist(key));
        if (built)
        {
            Assert.Equal(key, Expect.NotNull(made).PreferredGuid);
            // The database hands out this same object afterwards, so later lookups do not make a
            // second character for the slot.
            Assert.Same(made, kit.Palette.database.FetchCharacterFromCache(key));
        }
    }

    /// <summary>
    /// Each text is valid JSON that still yields no character: a template GUID nobody knows, none
    /// at all, a damaged record whose GUID "doll:-0" does not match "doll-0", and a GUID shaped
    /// like a path out of the folder.
    /// </summary>
    [Theory]
    [InlineData("{\"PrefabGuid\":\"no-such-template\",\"bodyWear\":\"gown\"}")]
    [InlineData("{\"bodyWear\":\"gown\"}")]
    [InlineData("{\"rot\":[\"NaN\",0,0,1],\"PrefabGuid\":\"doll:-0\",\"bodyWear\":{\"guid\":\"guid-DRESS\"},\"name\":\"Ann\"}")] // damaged-files seed 0sVs4z_EN6E1
    [InlineData("{\"PrefabGuid\":\"../../outside\",\"bodyWear\":\"gown\"}")]
    public void A_slot_file_that_does_not_load_is_kept_aside_before_a_fresh_character_is_saved_in_its_place(string text)
    {
        using PaletteKit kit = PaletteKit.Create(dolls: 4, cameraWidth: 8f);
        kit.World.ExpectErrors("Storage file 'CharacterBehaviour/SLOT_1' does not load");
        kit.Load();
        // The bad file is written after Load and read when the placeholder is asked for its
        // character.
        StorageManager.Write("CharacterBehaviour/SLOT_1", text);
        var placeHolder = Assert.IsType<PalettePlaceHolder>(kit.Content.batches[0].paletteObjects[0]);
        placeHolder.guid = "CharacterBehaviour/SLOT_1";

        Assert.NotNull(placeHolder.LoadOriginalObject<PaletteObject>(kit.Palette.database));

        string folder = Path.Combine(StorageManager.ExternalLocation, "CharacterBehaviour");
        // The user's text must survive unchanged in exactly one file beside the slot; the middle
        // part of its name is left open by the pattern.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "SLOT_1.*.unreadable"))));
        Assert.NotEqual(text, File.ReadAllText(Path.Combine(folder, "SLOT_1")));
        // One bad file gives one error, so the fallback to a fresh character must not log others
        // of its own.
        Assert.Single(kit.World.Log.Lines, static l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Plays the scene that dresses characters: a test sets IsCreatorMode and then reads from the
    /// list what the palette handed over.
    /// </summary>
    private sealed class Creator : global::Core.Systems.InteractiveSystem, ICharacterCreatorMode
    {
        public readonly List<CharacterBehaviour> taken = [];

        public bool IsCreatorMode { get; set; }

        /// <summary>
        /// Accepts every character by answering true, and leaves saveData unused; the palette takes
        /// the character out of the strip after such an answer.
        /// </summary>
        public bool SetCharacter(CharacterBehaviour character, bool saveData)
        {
            taken.Add(character);
            return true;
        }
    }
}
