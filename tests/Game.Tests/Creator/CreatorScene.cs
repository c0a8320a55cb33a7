using System.Numerics;
using Character.Creator;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using Lorvik.UI;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.Palette;

namespace PlayIsles.Game.Tests.Creator;

/// <summary>
/// The character-creator scene built in code on the palette kit: the creator's interactive system
/// with camera tracks at y 0 and 20, the creator's test table of records, a dressing screen with
/// tabs "Shirt", "Hair", "Nose" and "Mystery" (an unknown name), a chamber at (0, 20, 10), a
/// spawner at (6, −2) and the creator machine (with a fade, and an animator when asked) beside it.
/// The palette is loaded for the creator scene (the user-made characters).
/// </summary>
internal sealed class CreatorScene : IDisposable
{
    public static readonly Vector3 StandPoint = new(0f, 0f, -1f);
    public static readonly Vector3 ChamberScale = new(2f, 2f, 2f);

    private CreatorScene(bool machineAnimator)
    {
        Palette = PaletteKit.Create(4, 8f, static room => room.System.multilevelCameraTracks = [0f, 20f], static root => root.AddComponent<CharacterCreatorInteractiveSystem>());
        System = (CharacterCreatorInteractiveSystem)Palette.System;
        Table = DressingKit.OpenCreatorBundle(World);

        SceneNode ui = World.Node("CreatorUI");
        Cache = ui.Child("Cache");
        Items = ui.Child("Items");
        SceneNode tabs = ui.Child("Tabs");
        foreach (string name in new[] { "Shirt", "Hair", "Nose", "Mystery" })
        {
            SceneNode tab = tabs.Child(name).With<UiRect>().With<Image>();
            tab.Child("Icon").With<UiRect>().With<Image>();
        }

        SceneNode chamber = World.Node("Chamber", System.Node);
        chamber.Position = new Vector3(0f, 20f, 10f);
        Spawner = Palette.Kit.Scene.Add<IECharacterSpawner>("Pedestal", new Vector3(6f, -2f, 20f), new Vector2(2f, 1f), configure: s => s.characterStandPoint = new Vector3(0f, 1f, -0.5f));
        Switch = Palette.Kit.Scene.Add<CreatorSwitch>("Machine", new Vector3(10f, -2f, 20f), new Vector2(2f, 2f), configure: m =>
        {
            m.transitionManager = World.Node("Fade").AddComponent<TransitionManager>();
            m.transitionManager.interactiveSystem = System;
            m.characterSpawner = Spawner;
            if (machineAnimator)
            {
                m.machineAnimator = m.Node.AddComponent<Animator>();
                m.machineAnimator.Controller = MachineController();
            }
        });
        Spawner.creatorSwitch = Switch;

        ui.With(out CharacterCreator creator);
        creator.characterAssetManager = Table;
        creator.cache = Cache;
        creator.itemContent = Items;
        creator.selectedCharacter = chamber;
        creator.characterStandPoint = StandPoint;
        creator.characterScale = ChamberScale;
        creator.firstCategory = tabs.FindChild("Shirt");
        creator.itemSelectionSprite = DressingKit.Sprite(8);
        creator.creatorSwitch = Switch;
        Creator = creator;
        Switch.characterCreator = creator;
        System.characterCreator = creator;
        System.characterSpawner = Spawner;

        creator.Init(System);
        Palette.Load(creatorScene: true);
        System.palette = Palette.Palette;
    }

    public PaletteKit Palette { get; }

    public World World => Palette.World;

    public CharacterCreatorInteractiveSystem System { get; }

    public CharacterAssetManager Table { get; }

    public CharacterCreator Creator { get; }

    public CreatorSwitch Switch { get; }

    public IECharacterSpawner Spawner { get; }

    public SceneNode Cache { get; }

    public SceneNode Items { get; }

    public CharacterDatabase Database => Palette.Palette.database;

    public static CreatorScene Create(bool machineAnimator = false) => new(machineAnimator);

    public SceneNode Tab(string name)
    {
        SceneNode tabs = Expect.NotNull(Expect.NotNull(World.FindNode("CreatorUI")).FindChild("Tabs"));
        return Expect.NotNull(tabs.FindChild(name));
    }

    /// <summary>A fresh user-made character of slot <paramref name="slot"/>, standing in the scene at <paramref name="at"/>.</summary>
    public CharacterBehaviour Custom(int slot, Vector3 at)
    {
        CharacterBehaviour made = Expect.NotNull(Database.GetEmptyCustomCharacter(CharacterDatabase.CustomSlots[slot], System.Node));
        made.Position = at;
        return made;
    }

    /// <summary>Puts the character on the spawner and builds the palette's page again without it, as when it was pulled out of the strip.</summary>
    public void PutOnSpawner(CharacterBehaviour character)
    {
        Spawner.SetCharacter(character);
        Palette.Palette.SetCurrentTab(Database.GetCustomCharactersTab());
    }

    /// <summary>Steps until the creator is no longer busy, at most <paramref name="maxFrames"/> frames.</summary>
    public int StepWhileBusy(int maxFrames = 200)
    {
        int frames = 0;
        while (Creator.IsBusy && frames < maxFrames)
        {
            World.Step();
            frames++;
        }

        return frames;
    }

    public int StepWhileSwitching(int maxFrames = 600)
    {
        int frames = 0;
        while (Switch.IsSwitching && frames < maxFrames)
        {
            World.Step();
            frames++;
        }

        return frames;
    }

    public void Dispose() => Palette.Dispose();

    private static AnimatorController MachineController()
    {
        var controller = new AnimatorController();
        controller.AddParameter(CreatorSwitch.CloseTrigger, AnimatorParameterType.Trigger);
        controller.AddParameter(CreatorSwitch.OpenTrigger, AnimatorParameterType.Trigger);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Idle", 1f, loop: true);
        layer.defaultState = "Idle";
        return controller;
    }
}
