/*
 * Tries each kind of child's drop over the booth, entering the room afresh between them. A round
 * shows the palette, picks a character, pulls it out with PullUpAsync and hands the still pressed
 * finger to the drop helper. The character is followed by its guid, because it is looked up in the
 * strip at first and among the placed objects later. The internal helpers open the room and find
 * its parts for other tests as well.
 */
using System.Numerics;
using Character.Creator;
using Common.Scripts.CharacterCreator;
using Core;
using Core.Enitites;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The dressing-up room by a child's hand: a character let go anywhere over the booth goes into it (the
/// dressing screen is in <see cref="DressUpScreenBrowserTests"/>).
/// </summary>
[Collection(BrowserCollectionC.Name)]
public sealed class DressUpRoomBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CharacterCreator";
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task A_character_let_go_anywhere_over_the_booth_goes_into_it()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await OpenAsync(host, browser);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await PaletteTouches.ShowAsync(host, browser);
            // Read anew in each round, because the room and its palette are loaded again between
            // drops.
            string guid = await FirstOnPageAsync(host);
            // The finger is still down after this call, and its position is passed on so the drop
            // continues the same touch.
            Vector2 finger = await PullUpAsync(host, browser, guid);
            // The character is looked up by guid when needed, as it is a placed object only after
            // leaving the strip.
            await SceneTouches.LetGoOverAsync(host, browser, _ => Expect.NotNull(PaletteTouches.Placed(guid)), static world => Booth(world), drop, finger, settle: false);
            // The booth has taken the character when the spawner's current one is the very object
            // that was dropped, not just one of the same kind.
            await Eventually.Until(() => host.Frames.InvokeAsync(world => ReferenceEquals(Spawner(world).current, PaletteTouches.Placed(guid))), $"the booth to take the character let go {drop}");
            // The change to the dressing screen is awaited for the first drop only; the others end
            // once the booth holds the character.
            if (drop == ChildDrop.All[0])
            {
                await Eventually.Until(() => host.Frames.InvokeAsync(static _ => System().IsCreatorMode), "the booth to switch to the dressing screen");
            }

            // The room keeps nothing when left: entered again, its booth stands empty for the next drop.
            await host.Frames.InvokeAsync(static _ => GameManager_2.LoadScene("WorldSelection", null));
            // The room is entered by a tile in this scene, so it must have finished loading before
            // the tap.
            await SceneTouches.WaitForScene(host, browser, "WorldSelection");
            await EnterAsync(host, browser);
        }
    }

    /// <summary>
    /// Opens the page and walks to the room. A caller with another page size must pass it, or the
    /// wait for the world's screen to match cannot be met.
    /// </summary>
    internal static async Task OpenAsync(RunningHost host, BrowserSession browser, int width = Width, int height = Height)
    {
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => PlayIsles.Engine.Platform.Screen.GetSize(world) == new Vector2(width, height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.OpenSceneSelectionAsync();
        await host.Frames.InvokeAsync(static _ => GameManager_2.LoadScene("WorldSelection", null));
        await SceneTouches.WaitForScene(host, browser, "WorldSelection");
        await EnterAsync(host, browser);
    }

    private static async Task EnterAsync(RunningHost host, BrowserSession browser)
    {
        // A started load or the room already being active both count as a taken tap; the wait that
        // follows then sees the load through.
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            static world => world.FindAll<WorldSelectionItem>().Single(static t => t.Name == Scene).Node.Position,
            static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == Scene,
            "the dressing-up room's island to open it");
        await SceneTouches.WaitForScene(host, browser, Scene);
    }

    /// <summary>
    /// Takes the first character on the open page, so the palette must be shown with a page loaded;
    /// a page without characters would throw.
    /// </summary>
    internal static Task<string> FirstOnPageAsync(RunningHost host) =>
        host.Frames.InvokeAsync(static _ => PaletteTouches.Pages().batches[PaletteTouches.Pages().batchIndex].paletteObjects.OfType<CharacterBehaviour>().First().PreferredGuid);

    /// <summary>A finger on a character in the open strip, drawn a little way up so the character leaves it; the finger stays down.</summary>
    internal static async Task<Vector2> PullUpAsync(RunningHost host, BrowserSession browser, string guid)
    {
        Vector3 grip = await host.Frames.InvokeAsync(_ =>
        {
            // Searches all the batches, not just the open one, and expects the guid exactly once
            // among them.
            PaletteObject c = PaletteTouches.Pages().batches.SelectMany(static b => b.paletteObjects).Single(o => o.PreferredGuid == guid);
            return new Vector3(c.Position.X, (c.Bottom + c.Top) / 2f, 0f);
        });
        Vector2 finger = await SceneTouches.PagePointAsync(host, _ => grip);
        await SceneTouches.PressAsync(host, browser, finger);
        Vector2 up = await SceneTouches.PagePointAsync(host, _ => grip + new Vector3(0f, 1.5f, 0f));
        // Ten small moves make a drag of the 1.5 units instead of one jump; the last one, at 10 /
        // 10, lands exactly on the end point.
        for (int step = 1; step <= 10; step++)
        {
            Vector2 at = Vector2.Lerp(finger, up, step / 10f);
            await SceneTouches.MoveAsync(host, browser, at);
        }

        // Returning is held back until the character is placed and selected, so callers can rely
        // on Placed(guid) finding it in the finger.
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => PaletteTouches.Placed(guid) is { IsSelected: true }), "the character to leave the strip in the finger");
        return up;
    }

    /// <summary>
    /// Valid only in the dressing-up room: elsewhere the cast or the null check throws.
    /// </summary>
    internal static CharacterCreatorInteractiveSystem System() => (CharacterCreatorInteractiveSystem)Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());

    internal static CharacterCreator Creator() => Expect.NotNull(System().characterCreator);

    internal static CreatorSwitch Machine(World world) => world.FindAll<CreatorSwitch>().Single();

    private static IECharacterSpawner Spawner(World world) => world.FindAll<IECharacterSpawner>().Single();

    /// <summary>
    /// The booth is a child of the switch's node, so drops are aimed at that part and not at the
    /// whole machine.
    /// </summary>
    private static SceneNode Booth(World world) => Expect.NotNull(Machine(world).Node.FindChild("Booth"));

    /// <summary>
    /// Stage is reached through the drop area's parent, as the two are siblings under one node.
    /// </summary>
    internal static SceneNode Stage(World world) => Expect.NotNull(Expect.NotNull(world.FindAll<CharacterDropArea>().Single().Node.Parent).FindChild("Stage"));
}
