/*
 * Takes a user-made character through the creator by touch, once on a wide page as far as the
 * playroom's favourites and once on a phone-sized page. Both tests enter through OpenCreatorAsync
 * and dress the character with taps aimed by TapUiUntilAsync and SceneTouches. Each tap carries a
 * condition on the world that shows it was taken, and the next step starts from that state.
 * System, Creator and Favourite read whatever scene is active at the moment of the call, so they
 * must match the scene the test has reached.
 */
using System.Numerics;
using Character.Creator;
using Core;
using Core.Enitites;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The character creator played in the page by touch: the first user-made character pulled from the
/// palette onto the pedestal, its hair changed in the creator, the green button, and the playroom's
/// favourites showing it with that hair.
/// </summary>
[Collection(BrowserCollectionK.Name)]
public sealed class CreatorBrowserTests(SharedChromium chromium)
{
    private const string CreatorScene = "CharacterCreator";
    /// <summary>
    /// The PreferredGuid of the first user-made slot; the same value finds the character in the
    /// strip, on the pedestal and in the favourites.
    /// </summary>
    private const string FirstSlot = "CharacterBehaviour/SLOT_0";
    /// <summary>
    /// Zero-based, so 2 is the third hair; it indexes both the buttons in hairs and the matching
    /// entries in hairAssets.
    /// </summary>
    private const int HairItem = 2;
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task The_first_slot_dressed_with_new_hair_in_the_creator_shows_it_in_the_playroom_favourites()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await OpenCreatorAsync(host, browser, Width, Height);
        // The strip must be out with its page built before a character can be gripped in it.
        await ShowPaletteAsync(host, browser);
        await BrowserArtifacts.ShootAsync(host, browser, "creator-scene.png");

        await PullOntoThePedestalAsync(host, browser);
        // Steps a fixed number of frames for the picture only; the wait after it is what decides
        // that the switch has finished.
        await FramesAsync(host, 90);
        await BrowserArtifacts.ShootAsync(host, browser, "creator-machine-closed.png");
        // Creator mode alone is not taken as ready: the switch must have ended and the creator
        // must be idle before its tabs are tapped.
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => System().IsCreatorMode && !Expect.NotNull(Creator().creatorSwitch).IsSwitching && !Creator().IsBusy), "the machine to switch to the creator");
        Assert.Equal(FirstSlot, await host.Frames.InvokeAsync(static _ => Expect.NotNull(Creator().character).PreferredGuid));
        await FramesAsync(host, 30);
        await BrowserArtifacts.ShootAsync(host, browser, "creator-dressing.png");

        await TapUiUntilAsync(host, browser, "Tabs/Hair", static _ => Creator().CurrentCategory == "Hair", "the hair tab");
        // Remembers the hair worn before the tap, because a change of sprite is the sign that the
        // tap was taken; the slot must therefore not start with the third hair.
        Sprite? before = await host.Frames.InvokeAsync(static _ => Expect.NotNull(Expect.NotNull(Creator().character).skinData.hairHandler.hairWear).Sprite);
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static _ => SceneTouches.UiPagePoint(Expect.NotNull(Creator().characterAssetManager).hairs[HairItem]),
            _ => Expect.NotNull(Expect.NotNull(Creator().character).skinData.hairHandler.hairWear).Sprite != before,
            "the third hair to be put on");
        Sprite? given = await host.Frames.InvokeAsync(static _ => Expect.NotNull(Expect.NotNull(Creator().character).skinData.hairHandler.hairWear).Sprite);
        // Assert.Same compares instances, so this proves the worn sprite is the one the loader
        // hands out for that item's foreHairGuid, not merely that the hair changed.
        Assert.Same(await host.Frames.InvokeAsync(static _ => Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<Sprite>(Expect.NotNull(Expect.NotNull(Creator().characterAssetManager).hairAssets[HairItem]).foreHairGuid)), given);
        await BrowserArtifacts.ShootAsync(host, browser, "creator-hair.png");

        await PutOnBeardAsync(host, browser);
        await BrowserArtifacts.ShootAsync(host, browser, "creator-beard.png");

        await TapUiUntilAsync(host, browser, "Tabs/Cape", static _ => Creator().CurrentCategory == "Cape", "the cape tab");
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static _ => SceneTouches.UiPagePoint(Expect.NotNull(Creator().characterAssetManager).capes[2]),
            static _ => Expect.NotNull(Expect.NotNull(Expect.NotNull(Creator().character).wearablesData).bodyWearHandler.cape).Enabled,
            "the long cape to be put on");
        await BrowserArtifacts.ShootAsync(host, browser, "creator-cape.png");

        // Accepts a running switch or one already finished, so a switch that ends between two
        // looks still counts as a taken tap.
        await TapUiUntilAsync(host, browser, "Green", static _ => Expect.NotNull(Creator().creatorSwitch).IsSwitching || !System().IsCreatorMode, "the green button");
        // Both halves are needed here: creator mode off and no switch running, so the picture and
        // the Escape key come after the change is complete.
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => !System().IsCreatorMode && !Expect.NotNull(Creator().creatorSwitch).IsSwitching), "the switch back to the scene");
        await FramesAsync(host, 30);
        await BrowserArtifacts.ShootAsync(host, browser, "creator-back-on-the-pedestal.png");

        // Leaves the creator by keyboard; the wait for WorldSelection confirms that the key was
        // acted on.
        await browser.Page.Keyboard.PressAsync("Escape");
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
        // The tap counts as taken once a load is under way or the next scene is already active,
        // which covers a load too quick to be seen.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<WorldSelectionItem>().Single(static t => t.Name == "OstrelTown").Node.Position,
            static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == "SceneSelection",
            "Ostrel Town's tile");
        await SceneTouches.WaitForScene(host, browser, "SceneSelection");
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<SceneSelectionItem>().Single(static t => t.Name == "Playroom").Node.Position,
            static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == "Playroom",
            "the playroom's tile");
        await SceneTouches.WaitForScene(host, browser, "Playroom");
        await ShowPaletteAsync(host, browser);
        // The target is the parent of favouritesEnabled, while the node itself turning active is
        // the proof that the favourites are chosen.
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static _ => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).favouritesEnabled).Parent)),
            static _ => Expect.NotNull(Expect.NotNull(CharacterPalette.Current).favouritesEnabled).ActiveSelf,
            "the favourites button");
        // Favourite returns null until the page is loaded, and the hair sprite may still be unset
        // then, so both are waited for before the comparison.
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => Favourite() is { } slot && Expect.NotNull(slot.skinData.hairHandler.hairWear).Sprite != null), "the favourites page to be built");
        // The sprite seen in the creator must be the same instance here, which shows the choice
        // outlived two scene changes.
        Assert.Same(given, await host.Frames.InvokeAsync(static _ => Expect.NotNull(Expect.NotNull(Favourite()).skinData.hairHandler.hairWear).Sprite));
        Assert.True(await host.Frames.InvokeAsync(static _ => Expect.NotNull(Favourite()).skinData.beardHandler.beard is { } beard && beard.Node.ActiveInHierarchy && beard.Sprite != null));
        await BrowserArtifacts.ShootAsync(host, browser, "playroom-favourites.png");
    }

    /// <summary>
    /// Covers the way in without the palette: nothing is pulled onto the pedestal, so the creator
    /// has to supply the character itself.
    /// </summary>
    [BrowserFact]
    public async Task On_a_phone_a_tap_on_the_empty_booth_opens_the_creator_with_a_user_made_character_hopping_onto_the_stage()
    {
        const int PhoneWidth = 844;
        const int PhoneHeight = 390;
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(PhoneWidth, PhoneHeight);
        await OpenCreatorAsync(host, browser, PhoneWidth, PhoneHeight);
        await BrowserArtifacts.ShootAsync(host, browser, "creator-scene-844x390.png");

        // Aims three world units above the switch's own position, and takes either a started
        // switch or creator mode as success.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static _ => Expect.NotNull(Creator().creatorSwitch).Node.Position + new Vector3(0f, 3f, 0f),
            static _ => Expect.NotNull(Creator().creatorSwitch).IsSwitching || System().IsCreatorMode,
            "the booth to switch to the creator");
        // The character check matters here, since creator mode can only be dressed in once someone
        // stands on the stage.
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => System().IsCreatorMode && !Expect.NotNull(Creator().creatorSwitch).IsSwitching && Creator().character != null && !Creator().IsBusy), "a user-made character to hop onto the stage");
        // Only the prefix is compared, as any user-made slot will do; the other test demands
        // SLOT_0 because it pulled that one.
        Assert.StartsWith("CharacterBehaviour/SLOT_", await host.Frames.InvokeAsync(static _ => Expect.NotNull(Creator().character).PreferredGuid), StringComparison.Ordinal);
        await TapUiUntilAsync(host, browser, "Tabs/HeadWear", static _ => Creator().CurrentCategory == "HeadWear", "the hat tab");
        // This item is judged by headWearHandler.current becoming non-null, while the cape further
        // down is judged by its Enabled flag.
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static _ => SceneTouches.UiPagePoint(Expect.NotNull(Creator().characterAssetManager).headwears[2]),
            static _ => Expect.NotNull(Expect.NotNull(Creator().character).wearablesData).headWearHandler.current != null,
            "the crown to be put on");
        await PutOnBeardAsync(host, browser);
        await TapUiUntilAsync(host, browser, "Tabs/Cape", static _ => Creator().CurrentCategory == "Cape", "the cape tab");
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static _ => SceneTouches.UiPagePoint(Expect.NotNull(Creator().characterAssetManager).capes[1]),
            static _ => Expect.NotNull(Expect.NotNull(Expect.NotNull(Creator().character).wearablesData).bodyWearHandler.cape).Enabled,
            "the short cape to be put on");
        await BrowserArtifacts.ShootAsync(host, browser, "creator-dressing-844x390.png");
    }

    /// <summary>The beard tab, then its second item: the chamber character's beard shows that item's picture.</summary>
    private static async Task PutOnBeardAsync(RunningHost host, BrowserSession browser)
    {
        // The beards list is read only after the category has changed to Beard, so the tap lands
        // on a tab that is open.
        await TapUiUntilAsync(host, browser, "Tabs/Beard", static _ => Creator().CurrentCategory == "Beard", "the beard tab");
        await SceneTouches.TapPageUntilAsync(
            host,
            browser,
            static _ => SceneTouches.UiPagePoint(Expect.NotNull(Creator().characterAssetManager).beards[1]),
            static _ => Expect.NotNull(Creator().character).skinData.beardHandler.beard is { } beard && beard.Node.ActiveInHierarchy,
            "the black beard to be put on");
        // The wait only proves that some beard is visible; comparing sprite instances ties it to
        // entry 1 of beardAssets.
        Assert.Same(
            await host.Frames.InvokeAsync(static _ => Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<Sprite>(Expect.NotNull(Expect.NotNull(Creator().characterAssetManager).beardAssets[1]).beardGuid)),
            await host.Frames.InvokeAsync(static _ => Expect.NotNull(Expect.NotNull(Creator().character).skinData.beardHandler.beard).Sprite));
    }

    /// <summary>
    /// Goes from a blank page to the creator. The width and height must be those the browser
    /// session was opened with, otherwise the first wait cannot be met. Page size and a first drawn
    /// frame are confirmed before scenes are changed, and the creator is then entered by tapping
    /// its tile as a player would.
    /// </summary>
    private static async Task OpenCreatorAsync(RunningHost host, BrowserSession browser, int width, int height)
    {
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(width, height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.OpenSceneSelectionAsync();
        await host.Frames.InvokeAsync(static _ => GameManager_2.LoadScene("WorldSelection", null));
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<WorldSelectionItem>().Single(static t => t.Name == CreatorScene).Node.Position,
            static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == CreatorScene,
            "the creator's tile to open it");
        await SceneTouches.WaitForScene(host, browser, CreatorScene);
    }

    /// <summary>
    /// The cast throws when another kind of scene is active, so this and Creator are for use only
    /// while the creator scene is loaded.
    /// </summary>
    private static CharacterCreatorInteractiveSystem System() => (CharacterCreatorInteractiveSystem)Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());

    private static CharacterCreator Creator() => Expect.NotNull(System().characterCreator);

    /// <summary>
    /// Finds the first slot's character on the palette page now open, or null when the page is not
    /// ready or does not hold it. Two characters with that guid would throw.
    /// </summary>
    private static CharacterBehaviour? Favourite()
    {
        BatchPaletteContent pages = Expect.NotNull(Expect.NotNull(CharacterPalette.Current).content);
        // A negative index means no page is open, and it is tested first because indexing batches
        // with it would throw.
        return pages.batchIndex < 0 || !pages.batches[pages.batchIndex].IsLoaded
            ? null
            : pages.batches[pages.batchIndex].paletteObjects.OfType<CharacterBehaviour>().SingleOrDefault(static c => c.PreferredGuid == FirstSlot);
    }

    /// <summary>
    /// Follows the path one child at a time from the creator's node: "Tabs/Hair" finds Tabs, then
    /// Hair beneath it. A missing step fails through Expect.NotNull instead of tapping a wrong
    /// place.
    /// </summary>
    private static Task TapUiUntilAsync(RunningHost host, BrowserSession browser, string path, Func<World, bool> taken, string what) =>
        SceneTouches.TapPageUntilAsync(
            host,
            browser,
            _ =>
            {
                SceneNode node = Creator().Node;
                foreach (string step in path.Split('/'))
                {
                    node = Expect.NotNull(node.FindChild(step));
                }

                return SceneTouches.UiPagePoint(node);
            },
            taken,
            what);

    private static async Task ShowPaletteAsync(RunningHost host, BrowserSession browser)
    {
        // The button is a toggle, so it is tapped only when the strip is hidden.
        if (!await host.Frames.InvokeAsync(static _ => Expect.NotNull(CharacterPalette.Current).IsShowing))
        {
            await SceneTouches.TapPageUntilAsync(
                host,
                browser,
                static _ => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(CharacterPalette.Current).toggleButton).Node),
                static _ => Expect.NotNull(CharacterPalette.Current).IsShowing,
                "the palette's toggle to show it");
        }

        // IsShowing says the strip was asked for; this waits until it is nearly fully visible and
        // its current page is loaded, since the callers go on to use what is on that page.
        await Eventually.Until(
            () => host.Frames.InvokeAsync(static _ =>
            {
                BatchPaletteContent pages = Expect.NotNull(Expect.NotNull(CharacterPalette.Current).content);
                return CharacterPalette.Current.paletteVisiblity > 0.99f && pages.batchIndex >= 0 && pages.batches[pages.batchIndex].IsLoaded;
            }),
            "the strip to stand shown with its page built");
    }

    /// <summary>A finger on the first user-made character in the strip, drawn up out of it onto the pedestal, aimed again as it grows, and lifted.</summary>
    private static async Task PullOntoThePedestalAsync(RunningHost host, BrowserSession browser)
    {
        // Grips the character at half its height: with Bottom at 1 and Top at 3 the finger goes
        // down at 2, well inside the figure.
        Vector3 grip = await host.Frames.InvokeAsync(static _ =>
        {
            BatchPaletteContent pages = Expect.NotNull(Expect.NotNull(CharacterPalette.Current).content);
            CharacterBehaviour c = pages.batches[pages.batchIndex].paletteObjects.OfType<CharacterBehaviour>().Single(static o => o.PreferredGuid == FirstSlot);
            return new Vector3(c.Position.X, (c.Bottom + c.Top) / 2f, 0f);
        });
        Vector2 finger = await SceneTouches.PagePointAsync(host, _ => grip);
        await SceneTouches.PressAsync(host, browser, finger);
        // First draws the finger 1.5 world units up so the character leaves the strip; the aiming
        // below looks for it among the gameplay objects and would throw if it were still in the
        // palette.
        finger = await MoveAsync(host, browser, finger, await SceneTouches.PagePointAsync(host, _ => grip + new Vector3(0f, 1.5f, 0f)), 10);
        // Aims by correction: each pass measures how far the feet are from the goal, moves the
        // finger by that much and lets frames run. One pass is not enough because the character
        // changes size in the finger, which shifts its feet.
        for (int pass = 0; pass < 3; pass++)
        {
            Vector2 miss = await host.Frames.InvokeAsync(static world =>
            {
                // The character is searched for again on each pass, now in the room's gameplay
                // list, and Single insists on exactly one.
                CharacterBehaviour c = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<CharacterBehaviour>().Single(static o => o.PreferredGuid == FirstSlot);
                Vector3 pedestal = Expect.NotNull(System().characterSpawner).Node.Position;
                Camera camera = Expect.NotNull(Camera.GetMain(world));
                Vector2 now = camera.WorldToScreen(new Vector2(c.Position.X, c.Bottom));
                Vector2 want = camera.WorldToScreen(new Vector2(pedestal.X, pedestal.Y + 0.4f));
                // Screen y grows upwards and page y downwards, so the y difference is reversed.
                // Feet at (300, 200) and a goal at (400, 260) give (100, -60): the finger goes 100
                // right and 60 up the page.
                return new Vector2(want.X - now.X, now.Y - want.Y);
            });
            finger = await MoveAsync(host, browser, finger, finger + miss, 20);
            // Gives the character time to follow the finger and grow before the next measurement.
            await FramesAsync(host, 30);
        }

        await SceneTouches.LiftAsync(host, browser);
        // Lifting only lets go; the pull has succeeded when the spawner's current character is the
        // first slot.
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => Expect.NotNull(System().characterSpawner).current is { } on && on.PreferredGuid == FirstSlot), "the pedestal to take the character");
    }

    /// <summary>
    /// Sends evenly spaced moves and returns the end point, which callers keep as the finger's new
    /// position. Steps run from 1, so with 10 steps the first move covers a tenth of the way and
    /// the last lands exactly on the target.
    /// </summary>
    private static async Task<Vector2> MoveAsync(RunningHost host, BrowserSession browser, Vector2 from, Vector2 to, int steps)
    {
        for (int step = 1; step <= steps; step++)
        {
            await SceneTouches.MoveAsync(host, browser, Vector2.Lerp(from, to, step / (float)steps));
        }

        return to;
    }

    private static Task FramesAsync(RunningHost host, int frames) => host.StepAsync(frames);
}
