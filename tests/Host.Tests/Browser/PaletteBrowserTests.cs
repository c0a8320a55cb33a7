using System.Numerics;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The character palette played in the page by touch: shown, a character pulled onto the chair, the room left by the back key and found again, a page turned by a swipe.</summary>
[Collection(BrowserCollectionH.Name)]
public sealed class PaletteBrowserTests(SharedChromium chromium)
{
    private const string PlayroomScene = "Playroom";
    private const string SelectionScene = "SceneSelection";
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly string[] CharacterFiles = ["CharacterPalette.json", "SystemTabs.json", "FavouritesTab.json"];

    [BrowserFact]
    public async Task A_character_pulled_from_the_palette_onto_the_chair_sits_there_each_time_goes_back_on_the_strip_is_seated_after_back_and_return_and_a_swipe_turns_the_page_with_a_sound()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        PageSounds sounds = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, PlayroomScene, Width, Height);
        await BrowserArtifacts.ShootAsync(host, browser, "palette-hidden.png");

        await ShowPaletteAsync(host, browser);
        Assert.Equal((2, 0), await host.Frames.InvokeAsync(static _ => (Pages().batches.Count, Pages().batchIndex)));
        await BrowserArtifacts.ShootAsync(host, browser, "palette-page-one.png");

        // The teddy holds the chair as the room ships: lifted off, the chair is free for a character.
        await host.Frames.InvokeAsync(static world =>
        {
            IObject teddy = world.FindAll<IObject>().Single(static o => o.Name == "Teddy Bear");
            teddy.SetParent(null, null);
            teddy.Position = new Vector3(-3f, -4.5f, 6f);
            return 0;
        });
        string guid = await PaletteTouches.FirstCharacterAsync(host);
        await PullSixAsync(host, browser, guid, "a character pulled onto the chair", static world => world.FindAll<IOChair>().Single().Node, world =>
            Placed(guid) is { parent: IOChair, CurrentStateName: CharacterState.SIT } ? null : PlayroomDrops.HolderOf(Expect.NotNull(Placed(guid))));
        await PaletteTouches.PullLikeChildAsync(host, browser, guid, static world => world.FindAll<IOChair>().Single().Node, new ChildDrop(0.5f, 0f));
        Assert.Equal(CharacterState.SIT, await host.Frames.InvokeAsync(_ => Placed(guid)!.CurrentStateName));
        await BrowserArtifacts.ShootAsync(host, browser, "palette-character-on-chair.png");

        await browser.Page.Keyboard.PressAsync("Escape");
        await SceneTouches.WaitForScene(host, browser, SelectionScene);
        Assert.All(await host.Frames.InvokeAsync(static _ => CharacterFiles.Select(f => File.Exists(Path.Combine(StorageManager.ExternalLocation, f))).ToArray()), Assert.True);

        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == PlayroomScene).Node.Position,
            world => SceneBuilder.Instance!.IsSceneLoading || world.Scenes.ActiveScene.Name == PlayroomScene,
            "the playroom's tile to open it");
        await SceneTouches.WaitForScene(host, browser, PlayroomScene);
        Assert.True(await host.Frames.InvokeAsync(world =>
            Placed(guid) is { } back && back.CurrentStateName == CharacterState.SIT && back.parent == world.FindAll<IOChair>().Single()));

        await ShowPaletteAsync(host, browser);
        Assert.False(await host.Frames.InvokeAsync(_ => Pages().batches.SelectMany(static b => b.paletteObjects)
            .Any(o => (o is PalettePlaceHolder holder ? holder.guid : o.PreferredGuid) == guid)));
        await BrowserArtifacts.ShootAsync(host, browser, "palette-back-seated.png");

        int turned = sounds.Started.Count(n => n == PageTurn);
        Vector2 from = await StripPointAsync(host, 4f);
        Vector2 to = await StripPointAsync(host, -3f);
        await SceneTouches.SwipeAsync(host, browser, from, to);
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => Pages().batchIndex == 1 && Pages().batches[1].IsLoaded), "the second page to be built");
        await Eventually.Until(() => Task.FromResult(sounds.Started.Count(n => n == PageTurn) > turned), $"the page to turn with a sound (heard: {string.Join(", ", sounds.Started)})");
        await BrowserArtifacts.ShootAsync(host, browser, "palette-page-two.png");
    }

    /// <summary>
    /// Six pulls out of the strip onto <paramref name="target"/>, one for each child's drop; after each the
    /// character is dropped back on the open strip, and must be put away there. A test that walks the
    /// putting back elsewhere passes <paramref name="putBackByTouch"/> false, and the palette takes the
    /// character back in code between the pulls.
    /// </summary>
    internal static async Task PullSixAsync(RunningHost host, BrowserSession browser, string guid, string promise, Func<World, SceneNode> target, Func<World, string?> miss, bool putBackByTouch = true)
    {
        var misses = new List<string>();
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await PaletteTouches.PullLikeChildAsync(host, browser, guid, target, drop);
            if (await host.Frames.InvokeAsync(miss) is { } wrong)
            {
                misses.Add($"{drop}: {wrong}");
            }

            // Back onto the page shown, at the same place across it: it is put away. Let go higher, over the
            // strip's top edge, it stands in the room, on the floor's front just above the strip.
            if (putBackByTouch)
            {
                await SceneTouches.DropLikeChildAsync(host, browser, _ => Expect.NotNull(Placed(guid)), static _ => Pages().batches[Pages().batchIndex].Node, new ChildDrop(drop.Across, 0f), settle: false);
            }
            else
            {
                await host.Frames.InvokeAsync(_ => Expect.NotNull(CharacterPalette.Current).OnHandleInteractee(Expect.NotNull(Placed(guid))));
            }

            bool away = await Eventually.Until(
                () => host.Frames.InvokeAsync(_ => Placed(guid) is not { } placed ? (bool?)true : placed is { IsSelected: false, moveCoroutine: null } ? false : null),
                static away => away.HasValue,
                "the character to be put away or come to rest") == true;
            if (!away)
            {
                misses.Add($"{drop}, put back on the strip: {await host.Frames.InvokeAsync(_ => PlayroomDrops.HolderOf(Expect.NotNull(Placed(guid))))}");
                break;
            }

            // It glides back into its place in the page, shrinking: pressed on the way, it would move from under the finger.
            Vector3 before = new(float.NaN);
            await Eventually.Until(
                async () =>
                {
                    Vector3? now = await host.Frames.InvokeAsync(_ => Pages().batches[Pages().batchIndex].paletteObjects.FirstOrDefault(o => o.PreferredGuid == guid) is { } o ? o.Position : (Vector3?)null);
                    await SceneTouches.FramesAsync(host, 5);
                    bool still = now is { } at && at == before;
                    before = now ?? new Vector3(float.NaN);
                    return still;
                },
                "the character to stand still in the page again");
        }

        Assert.True(misses.Count == 0, $"{promise}: {misses.Count} drops went wrong:\n{string.Join("\n", misses)}");
    }

    private const string PageTurn = "page turn";

    private static BatchPaletteContent Pages() => PaletteTouches.Pages();

    private static CharacterBehaviour? Placed(string guid) => PaletteTouches.Placed(guid);

    private static Task ShowPaletteAsync(RunningHost host, BrowserSession browser) => PaletteTouches.ShowAsync(host, browser);

    /// <summary>The page point of the strip's middle line at world x.</summary>
    private static Task<Vector2> StripPointAsync(RunningHost host, float x) =>
        SceneTouches.PagePointAsync(host, _ => new Vector3(x, Pages().Node.Position.Y - 1f, 0f));

    private static Task PullOntoChairAsync(RunningHost host, BrowserSession browser, string guid) =>
        PaletteTouches.PullAsync(host, browser, guid, static world =>
        {
            IOChair chair = world.FindAll<IOChair>().Single();
            return new Vector2(chair.Position.X, chair.Bottom + 0.4f);
        });
}
