/*
 * Follows the way between the scene and creator mode, from a tap on the machine to the back key,
 * through CreatorSwitch, the interactive system and the creator. Two states overlap here:
 * IsSwitching covers the machine's wait and the fades, while IsBusy covers a character still
 * hopping into the chamber and can outlast the switch. SwitchToCreator on the system changes the
 * mode at once, which suits tests of the mode alone; the one on the switch runs over frames, so
 * its callers step the world until it is done.
 */
using System.Numerics;
using Character.Creator;
using Common.Scripts.CharacterCreator;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Creator;

[LongRunning]
public sealed class CreatorSceneTests
{
    /// <summary>
    /// Frames one fade is expected to take. A switch without the machine's wait is measured in two
    /// parts: after 21 steps the mode has changed, and the rest then needs 18 to 22 more.
    /// </summary>
    private const int FadeFrames = 20;

    [Fact]
    public void Two_quick_taps_start_one_switch_and_an_empty_chamber_gets_a_cached_user_made_character_hopping_in()
    {
        using CreatorScene scene = CreatorScene.Create(machineAnimator: true);

        Assert.True(scene.Switch.OnTap(Vector2.Zero, 0));
        // The running switch is reported in two ways: SwitchToCreator returns false because it
        // starts nothing, while OnTap still returns true because the tap is consumed.
        Assert.False(scene.Switch.SwitchToCreator());
        Assert.True(scene.Switch.OnTap(Vector2.Zero, 0));
        scene.World.Step(FadeFrames + 1);

        // Nothing stood on the spawner: no machine wait, straight into the fades.
        Assert.True(scene.System.IsCreatorMode);
        Assert.Equal(CharacterCreatorInteractiveSystem.CreatorTrack, Expect.NotNull(scene.System.scrollingListner).multiLevelIndex);
        Assert.True(scene.System.scrollingListner.lockX);
        int frames = scene.StepWhileSwitching();
        Assert.InRange(frames, FadeFrames - 2, FadeFrames + 2);
        CharacterBehaviour chosen = Expect.NotNull(scene.Creator.character);
        Assert.Contains(chosen.CustomizedGuid, scene.Database.GetCustomCharactersTab().characters);
        // The switch has ended but the hop has not, so a caller that waits for IsSwitching alone
        // finds the creator still busy.
        Assert.True(scene.Creator.IsBusy);
        Assert.Same(scene.Creator.selectedCharacter, chosen.Node.Parent);
        Assert.DoesNotContain(Expect.NotNull(scene.Palette.Content.CurrentBatch).paletteObjects, o => ReferenceEquals(o, chosen));
    }

    [Fact]
    public void A_character_on_the_spawner_waits_for_the_machine_then_goes_straight_in_and_comes_back_at_full_size()
    {
        using CreatorScene scene = CreatorScene.Create(machineAnimator: true);
        CharacterBehaviour custom = scene.Custom(0, new Vector3(6f, 0f, 0f));
        scene.PutOnSpawner(custom);

        scene.Switch.SwitchToCreator();
        // Closing time divided by frame time gives the frames the machine waits, with any fraction
        // cut off. Five frames fewer keeps the check inside the wait, before the mode may change.
        scene.World.Step((int)(CreatorSwitch.CloseSeconds / scene.World.Options.FrameSeconds) - 5);
        Assert.False(scene.System.IsCreatorMode);
        scene.StepWhileSwitching();

        Assert.True(scene.System.IsCreatorMode);
        Assert.Same(custom, scene.Creator.character);
        // A character from the spawner enters without the hop, so it is on the stand point and the
        // creator is free when the switch ends.
        Assert.False(scene.Creator.IsBusy);
        Assert.Equal(CreatorScene.StandPoint, custom.LocalPosition);

        // Back: the back key saves and switches; pressed again meanwhile it is only consumed.
        Assert.True(scene.Switch.OnBackButton());
        Assert.True(scene.Switch.IsSwitching);
        Assert.True(scene.Switch.OnBackButton());
        Assert.False(scene.Switch.SwitchToScene());
        scene.StepWhileSwitching();
        scene.World.Step(30);

        Assert.False(scene.System.IsCreatorMode);
        Assert.Null(scene.Creator.character);
        Assert.Same(custom, scene.Spawner.current);
        Assert.Equal(Vector3.One, custom.Node.LocalScale);
        Assert.Contains(custom, scene.System.gameplay.paletteObjects);
        Assert.Equal(CharacterCreatorInteractiveSystem.SceneTrack, Expect.NotNull(scene.System.scrollingListner).multiLevelIndex);
        Assert.False(scene.Switch.OnBackButton());
    }

    [Fact]
    public void The_back_key_in_creator_mode_is_consumed_while_the_creator_is_busy_and_does_nothing_else()
    {
        using CreatorScene scene = CreatorScene.Create();
        // With nothing on the spawner, a cached character hops in and leaves the creator busy
        // after the switch, which is the state this test needs.
        scene.Switch.SwitchToCreator();
        scene.StepWhileSwitching();
        Assert.True(scene.Creator.IsBusy);

        Assert.True(scene.Switch.OnBackButton());

        Assert.False(scene.Switch.IsSwitching);
        Assert.True(scene.System.IsCreatorMode);
    }

    [Fact]
    public void In_creator_mode_a_finger_reaches_only_the_palette_strip()
    {
        using CreatorScene scene = CreatorScene.Create();
        IInputSystem router = Expect.NotNull(scene.System.iInputSystem);
        Assert.IsType<CharacterCreatorInputSystem>(router);
        // This is where the scene places the machine, so the same point hits it before the mode
        // changes and nothing after.
        Vector2 onMachine = new(10f, -2f);
        Assert.Contains(scene.Switch, router.OverlappingListeners(onMachine));
        Assert.Contains(Expect.NotNull(scene.System.scrollingListner), router.OverlappingListeners(onMachine));

        scene.System.SwitchToCreator();

        Assert.Empty(router.OverlappingListeners(onMachine));
        Vector2 onStrip = new(scene.Palette.Palette.Position.X, scene.Palette.Palette.Position.Y);
        Assert.All(router.OverlappingListeners(onStrip), static l => Assert.IsType<CharacterPalette>(l));
    }

    [Fact]
    public void The_drop_area_takes_characters_into_the_chamber_only_in_creator_mode_and_hands_refused_ones_to_the_palette()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterDropArea area = scene.Palette.Kit.Scene.Add<CharacterDropArea>("DropArea", new Vector3(0f, 20f, 30f), new Vector2(4f, 4f));
        CharacterBehaviour first = scene.Custom(0, new Vector3(-4f, 0f, 0f));
        CharacterBehaviour second = scene.Custom(1, new Vector3(4f, 0f, 0f));
        Assert.Equal(global::Core.ID.CHARACTER_SPAWNER, area.id);

        Assert.False(area.OnHandleInteractee(first));

        scene.System.SwitchToCreator();
        // Creator mode alone is not enough: something that is not a character is turned away.
        Assert.False(area.OnHandleInteractee(scene.Switch));
        Assert.True(area.OnHandleInteractee(first));
        Assert.True(scene.Creator.IsBusy);

        // Busy: the palette answers, and a hidden palette takes nothing back.
        Assert.False(area.OnHandleInteractee(second));
        Assert.Same(first, scene.Creator.character);
    }

    [Fact]
    public void Touch_colliders_are_registered_at_their_parents_scale_and_the_machine_answers_on_every_box()
    {
        using CreatorScene scene = CreatorScene.Create();
        SceneNode lid = scene.World.Node("Lid", scene.Switch.Node);
        lid.LocalScale = new Vector3(3f, 3f, 1f);
        BoxCollider box = lid.AddComponent<BoxCollider>();

        // The box was added after the scene was built, so Init runs here to register it. It brings
        // the lid's own scale from 3 back to 1, and files the box under its InstanceId with the
        // machine as listener.
        scene.Switch.Init();

        Assert.Equal(Vector3.One, lid.LocalScale);
        Assert.Same(scene.Switch, scene.System.touchColliders[box.InstanceId]);
    }

    [Fact]
    public void Leaving_the_creator_scene_writes_no_files_and_takes_its_palette_back()
    {
        using CreatorScene scene = CreatorScene.Create();
        CharacterBehaviour custom = scene.Custom(0, Vector3.Zero);
        scene.Spawner.SetCharacter(custom);
        // Both files are deleted first, so that finding either one afterwards would mean the
        // unload wrote it.
        StorageManager.Delete(CharacterDatabase.CHARACTER_DATA_FILE);
        StorageManager.Delete(ISystemTab.SYSTEM_TABS_FILE);

        scene.System.OnSceneUnload();

        Assert.False(StorageManager.IsFileExist(CharacterDatabase.CHARACTER_DATA_FILE));
        Assert.False(StorageManager.IsFileExist(ISystemTab.SYSTEM_TABS_FILE));
        Assert.Empty(scene.System.gameplay.paletteObjects);
        Assert.Null(Expect.NotNull(SceneBuilder.Instance).characterPalette);
        Assert.Null(scene.System.palette);
    }
}
