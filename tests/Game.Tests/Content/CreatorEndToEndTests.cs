/*
 * Drives the character creator through touches and key presses in a headless world and checks the
 * result on the live scene objects. Both tests reach the creator through the world selection and
 * drop the first slot on the pedestal, which starts the switch into creator mode. One then dresses
 * the character and looks for it among the playroom's favourites; the other resets it, disposes
 * the world and looks again in a second world on the same persistent folder. The helpers wait on
 * palette and switch state, since the taps that follow need those to have settled.
 */
using System.Numerics;
using Character.Creator;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// The shipped character creator played as a child would: the first user-made character pulled from
/// the palette onto the pedestal, dressed with new hair, saved with the green button and found so in
/// the playroom's favourites; a reset that lasts over a quit.
/// </summary>
[LongRunning]
public sealed class CreatorEndToEndTests
{
    /// <summary>
    /// Serves both as the name of the tile in the world selection and as the name of the scene that
    /// tile must lead to.
    /// </summary>
    internal const string CreatorScene = "CharacterCreator";
    internal const string FirstSlot = "CharacterBehaviour/SLOT_0";
    /// <summary>
    /// One index is used for the hair's button, its asset record and the number in the reported
    /// event, so the three lists have to stay in step.
    /// </summary>
    private const int HairItem = 2;

    [Fact]
    public void The_first_slot_dropped_on_the_pedestal_goes_to_the_creator_and_the_hair_it_is_given_shows_in_the_playroom_favourites()
    {
        using var content = new ContentWorld();
        content.Start();
        var events = new List<string>();
        // The listener is set while the world is entered. It flattens each call to its name, a
        // space and the parameters joined by commas, which is the form the ApplyItem check below
        // expects.
        using (content.World.Enter())
        {
            Stub.Listener = (name, parameters) => events.Add(name + " " + string.Join(",", parameters));
        }

        OpenCreator(content);
        CharacterCreatorInteractiveSystem system = content.World.FindAll<CharacterCreatorInteractiveSystem>().Single();
        CharacterCreator creator = Expect.NotNull(system.characterCreator);
        CharacterBehaviour slot = DropFirstSlotOnThePedestal(content, system, out int switchFrames);

        // With 60 frames to a second of play, the switch has to take between 3 and about 6.7
        // seconds.
        Assert.InRange(switchFrames, 180, 400);
        Assert.True(system.IsCreatorMode);
        Assert.Equal(1, Expect.NotNull(system.scrollingListner).multiLevelIndex);
        Assert.Same(slot, creator.character);
        content.World.Step(60);
        Assert.False(creator.IsBusy);
        Assert.False(Expect.NotNull(CharacterPalette.Current).IsShowing);
        // The camera must have come to rest on track 1, the same level the scrolling listener
        // reported above.
        Assert.Equal(system.multilevelCameraTracks[1], Expect.NotNull(system.Camera).Node.Position.Y, 0.01f);

        content.TapUi(Tab(creator, "Hair"));
        SceneNode third = Expect.NotNull(creator.characterAssetManager).hairs[HairItem];
        Assert.Same(creator.itemContent, third.Parent);
        // The recording also holds the clips started earlier, so their number is noted first.
        // Skipping that many leaves just what the tap started, which must be one "dress up".
        int heard = content.World.Audio.Recording.StartedClips().Count;
        content.TapUi(third);
        Assert.Equal(["dress up"], content.World.Audio.Recording.StartedClips().Skip(heard));

        Assert.Contains("ApplyItem category,Hair,index," + HairItem, events);
        // Fetched through the asset record and kept, because the favourite in the playroom is
        // later compared with this same sprite instance.
        Sprite fore = HairOf(Expect.NotNull(creator.characterAssetManager.hairAssets[HairItem]));
        Assert.Same(fore, Expect.NotNull(slot.skinData.hairHandler.hairWear).Sprite);

        content.TapUi(Tab(creator, "Beard"));
        content.TapUi(creator.characterAssetManager.beards[1]);
        SpriteRenderer beard = Expect.NotNull(slot.skinData.beardHandler.beard);
        Assert.True(beard.Node.ActiveInHierarchy);
        Assert.Same(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<Sprite>(Expect.NotNull(creator.characterAssetManager.beardAssets[1]).beardGuid), beard.Sprite);

        SkinnedSprite cape = Expect.NotNull(Expect.NotNull(slot.wearablesData).bodyWearHandler.cape);
        // Checked before the tap, so that the enabled cape afterwards can be put down to choosing
        // it.
        Assert.False(cape.Enabled);
        content.TapUi(Tab(creator, "Cape"));
        content.TapUi(creator.characterAssetManager.capes[2]);
        Assert.True(cape.Enabled);
        Assert.Same(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<SpriteMesh>(Expect.NotNull(creator.characterAssetManager.capeAssets[2]).capeMeshGuid), cape.Mesh);
        AssertShowsBesideTheBody(slot, cape);

        content.TapUi(ContentWorld.Below(creator.Node, "Green"));
        // Both conditions are needed: creator mode may already be off while the machine is still
        // switching, and the pedestal is to be looked at only once that has ended.
        content.StepWhile(() => system.IsCreatorMode || Expect.NotNull(creator.creatorSwitch).IsSwitching);
        Assert.Same(slot, Expect.NotNull(system.characterSpawner).current);
        // The character must stand on the pedestal at its plain scale again after the creator is
        // closed.
        Assert.Equal(Vector3.One, slot.Node.LocalScale);

        // The looks have to survive a scene change: the playroom's palette is searched for the
        // character with the same GUID, and hair, cape and beard are checked on that one.
        LeaveForThePlayroom(content);
        CharacterBehaviour favourite = Favourite(content, FirstSlot);
        Assert.Same(fore, Expect.NotNull(favourite.skinData.hairHandler.hairWear).Sprite);
        Assert.True(Expect.NotNull(Expect.NotNull(favourite.wearablesData).bodyWearHandler.cape).Enabled);
        Assert.True(Expect.NotNull(favourite.skinData.beardHandler.beard).Node.ActiveInHierarchy);
    }

    [Fact]
    public void A_reset_character_keeps_the_looks_of_its_template_after_a_quit_and_a_new_start()
    {
        // Both worlds get this folder as their persistent data. It is declared before them, so it
        // is disposed after them and outlives the quit in between.
        using var data = new TestFolder("creator-reset");
        Sprite? templateHair;
        // The end of this block disposes the first world, which stands for the quit. Whatever the
        // second world knows of the reset must come from the shared folder.
        using (var first = new ContentWorld(persistent: data.Path))
        {
            first.Start();
            OpenCreator(first);
            CharacterCreatorInteractiveSystem system = first.World.FindAll<CharacterCreatorInteractiveSystem>().Single();
            CharacterCreator creator = Expect.NotNull(system.characterCreator);
            DropFirstSlotOnThePedestal(first, system, out _);
            // The creator can still be busy after the switch has ended, so the test waits for that
            // too before it taps a tab.
            first.StepWhile(() => creator.IsBusy);
            first.TapUi(Tab(creator, "Hair"));
            first.TapUi(Expect.NotNull(creator.characterAssetManager).hairs[HairItem]);
            first.TapUi(ContentWorld.Below(creator.Node, "Green"));
            first.StepWhile(() => system.IsCreatorMode || Expect.NotNull(creator.creatorSwitch).IsSwitching);

            // A tap 2.6 units above the switch's node sends the character that still stands on the
            // pedestal back into the creator, and the wait below is the reverse of the one for
            // leaving it.
            PlayroomRunTests.TapWorld(first, Expect.NotNull(creator.creatorSwitch).Node.Position + new Vector3(0f, 2.6f, 0f));
            first.StepWhile(() => !system.IsCreatorMode || creator.creatorSwitch.IsSwitching);
            Assert.Equal(FirstSlot, Expect.NotNull(creator.character).PreferredGuid);
            first.StepWhile(() => creator.IsBusy);
            first.TapUi(ContentWorld.Below(creator.Node, "Reset"));
            // The reset runs over several frames while the creator reports itself busy, so the
            // hair is compared only after that. No green button is tapped afterwards: the reset
            // must last without it.
            first.StepWhile(() => creator.IsBusy);

            templateHair = TemplateHair();
            Assert.Same(templateHair, Expect.NotNull(Expect.NotNull(creator.character).skinData.hairHandler.hairWear).Sprite);
        }

        using var second = new ContentWorld(persistent: data.Path);
        second.Start();
        PlayroomRunTests.OpenPlayroom(second);
        CharacterBehaviour favourite = Favourite(second, FirstSlot);
        // Assert.Same compares references, so the expected sprite is looked up again while the
        // second world runs instead of reusing the one found in the first.
        Assert.Same(TemplateHair(), Expect.NotNull(favourite.skinData.hairHandler.hairWear).Sprite);
    }

    /// <summary>From the running game to the world selection, then the creator's tile.</summary>
    internal static void OpenCreator(ContentWorld content)
    {
        // The game must already be running, as it is after Start, because the scene change goes
        // through the game manager.
        GameManager_2.LoadScene(ContentWorld.WorldSelectionScene, null);
        content.StepUntilLoaded();
        WorldSelectionItem tile = content.Find<WorldSelectionItem>(CreatorScene);
        PlayroomRunTests.TapWorld(content, tile.Node.Position);
        // Asserted before waiting, so a tap that missed the tile fails here and not later as a
        // wrong active scene.
        Assert.True(Expect.NotNull(SceneBuilder.Instance).IsSceneLoading);
        content.StepUntilLoaded();
        Assert.Equal(CreatorScene, content.ActiveScene);
        // The scene opens on the pedestal; creator mode begins only when a character is dropped
        // there.
        Assert.False(content.World.FindAll<CharacterCreatorInteractiveSystem>().Single().IsCreatorMode);
    }

    /// <summary>
    /// Shows the palette, pulls the first user-made character out of it onto the pedestal and steps
    /// until the machine has switched to the creator; the frames the switch took come back.
    /// </summary>
    private static CharacterBehaviour DropFirstSlotOnThePedestal(ContentWorld content, CharacterCreatorInteractiveSystem system, out int switchFrames)
    {
        // The palette comes back with its current batch loaded, so that batch's objects can be
        // searched at once. Exactly one character may carry the first slot's GUID.
        BatchPaletteContent pages = ShowPalette(content);
        CharacterBehaviour slot = pages.batches[pages.batchIndex].paletteObjects.OfType<CharacterBehaviour>().Single(static c => c.PreferredGuid == FirstSlot);
        IECharacterSpawner spawner = Expect.NotNull(system.characterSpawner);
        // The character's bottom is aimed 0.4 units above the spawner's origin. PullOnto steps a
        // single frame after letting go, so the next check sees the spawner take the character
        // before the switch is waited for.
        content.PullOnto(slot, new Vector2(spawner.Node.Position.X, spawner.Node.Position.Y + 0.4f));
        Assert.Same(slot, spawner.current);

        // Counts the frames from after that settling frame until creator mode is on and the
        // machine has stopped switching. A switch that does not end within 1000 frames fails the
        // test instead of hanging it.
        switchFrames = 0;
        while (!system.IsCreatorMode || Expect.NotNull(Expect.NotNull(system.characterCreator).creatorSwitch).IsSwitching)
        {
            content.World.Step();
            Assert.True(++switchFrames < 1000, "the switch to the creator never ended");
        }

        return slot;
    }

    /// <summary>
    /// A cape hangs behind the body, so it reads as a cape only where it shows past the arms: at its hem
    /// it stands out on each side by at least half the width of the shirt.
    /// </summary>
    private static void AssertShowsBesideTheBody(CharacterBehaviour character, SkinnedSprite cape)
    {
        // The cape's parent is the body, whose X serves as the middle from which the reach of the
        // arms is measured.
        SceneNode body = Expect.NotNull(cape.Node.Parent);
        float middle = body.Position.X;
        PlayIsles.Engine.Maths.Bounds shirt = Expect.NotNull(Expect.NotNull(body.FindChild("shirt")).GetComponent<SpriteRenderer>()).Bounds;
        SceneNode rightArm = Expect.NotNull(body.FindChild("Right_Front_UpperHand_Transform"));
        SceneNode leftArm = Expect.NotNull(body.FindChild("Left_Front_UpperHand_Transform"));
        // Takes the farthest edge of any arm sprite on either side. With the middle at 0, a right
        // edge at 1.2 and a left edge at -1.1, the reach is 1.2. Renderers without a sprite are
        // left out.
        float reach = rightArm.GetComponentsInChildren<SpriteRenderer>().Concat(leftArm.GetComponentsInChildren<SpriteRenderer>())
            .Where(static r => r.Sprite != null)
            .Max(r => MathF.Max(r.Bounds.Max.X - middle, middle - r.Bounds.Min.X));
        // The hem is the set of mesh vertices with the lowest Y. Exact comparison works below
        // because the minimum is one of those very values.
        float hem = Expect.NotNull(cape.Mesh).vertices.Min(static v => v.Y);
        // Vertex X is in the cape's own space, so it is scaled to world size, with the absolute
        // value keeping a mirrored character's width positive. A widest hem vertex at 0.9 with
        // scale 2 gives 1.8; less a reach of 1.2 that leaves 0.6, which passes for shirt extents
        // of 0.8, where 0.4 is needed.
        float hemHalfWidth = cape.Mesh.vertices.Where(v => v.Y == hem).Max(static v => MathF.Abs(v.X)) * MathF.Abs(cape.Node.WorldScale.X);
        Assert.True(hemHalfWidth - reach >= shirt.Extents.X * 0.5f, $"the cape's hem ({hemHalfWidth}) stands out past the arms ({reach}) by half the shirt ({shirt.Extents.X})");
    }

    private static SceneNode Tab(CharacterCreator creator, string name) => ContentWorld.Below(creator.Node, "Tabs/" + name);

    private static Sprite HairOf(HairAsset record) => Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<Sprite>(record.foreHairGuid));

    /// <summary>
    /// Reads the hair from the character asset at the custom character path, not from a character
    /// in the scene, so it gives the look a reset has to return to.
    /// </summary>
    private static Sprite? TemplateHair() =>
        Expect.NotNull(Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByPath<CharacterBehaviour>(CharacterDatabase.CustomCharacterPath)).skinData.hairHandler.hairWear).Sprite;

    /// <summary>Back from the creator to the world selection, Ostrel Town, its playroom.</summary>
    private static void LeaveForThePlayroom(ContentWorld content)
    {
        // The key is held for one frame, so that the game's update sees it pressed, and released
        // before the load is waited for.
        content.World.Input.PressKey(Key.Escape);
        content.World.Step();
        content.World.Input.ReleaseKey(Key.Escape);
        content.StepUntilLoaded();
        Assert.Equal(ContentWorld.WorldSelectionScene, content.ActiveScene);
        PlayroomRunTests.TapWorld(content, content.Find<WorldSelectionItem>("OstrelTown").Node.Position);
        content.StepUntilLoaded();
        PlayroomRunTests.OpenPlayroom(content);
    }

    /// <summary>Shows the palette of the current scene and turns it to the user-made characters; the one with that GUID.</summary>
    private static CharacterBehaviour Favourite(ContentWorld content, string guid)
    {
        // Expects a scene with a palette to be active. The palette is shown first, because the
        // favourites tab can be tapped only once it is in place.
        CharacterPalette palette = Expect.NotNull(CharacterPalette.Current);
        BatchPaletteContent pages = ShowPalette(content);
        // The tab is tapped only if its enabled marker is off. The tap goes to the marker's
        // parent, whose rectangle is the button, and a batch of the newly chosen pages then has to
        // load.
        if (!Expect.NotNull(palette.favouritesEnabled).ActiveSelf)
        {
            content.World.Touch(0).Tap(Expect.NotNull(Expect.NotNull(palette.favouritesEnabled.Parent).GetComponent<UiRect>()).ScreenRect.Center);
            content.StepWhile(() => pages.batchIndex < 0 || !pages.batches[pages.batchIndex].IsLoaded, 600);
        }

        return pages.batches[pages.batchIndex].paletteObjects.OfType<CharacterBehaviour>().Single(c => c.PreferredGuid == guid);
    }

    /// <summary>
    /// Leaves an open palette as it is and taps the toggle only on a closed one, so callers may use
    /// it in either state.
    /// </summary>
    private static BatchPaletteContent ShowPalette(ContentWorld content)
    {
        CharacterPalette palette = Expect.NotNull(CharacterPalette.Current);
        BatchPaletteContent pages = Expect.NotNull(palette.content);
        if (!palette.IsShowing)
        {
            content.World.Touch(0).Tap(Expect.NotNull(Expect.NotNull(palette.toggleButton).Rect).ScreenRect.Center);
        }

        // The index is tested first because it can be negative while no batch is chosen, and
        // indexing with it would throw. The visibility must reach 0.99 so that later gestures meet
        // a palette that has practically stopped sliding.
        content.StepWhile(() => pages.batchIndex < 0 || !pages.batches[pages.batchIndex].IsLoaded || palette.paletteVisiblity < 0.99f, 600);
        return pages;
    }

}
