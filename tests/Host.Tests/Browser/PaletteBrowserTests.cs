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

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The character palette played in the page by touch: shown, a character pulled onto the chair, the room left by the back key and found again, a page turned by a swipe.</summary>
[Collection(BrowserCollectionJ.Name)]
public sealed class PaletteBrowserTests(SharedChromium chromium)
{
    private const string PlayroomScene = "Playroom";
    private const string SelectionScene = "SceneSelection";
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly string[] CharacterFiles = ["CharacterPalette.json", "SystemTabs.json", "FavouritesTab.json"];

    [BrowserFact]
    public async Task A_character_pulled_from_the_palette_onto_the_chair_sits_there_after_back_and_return_and_a_swipe_turns_the_page()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await SceneTouches.EnterFromSelectionAsync(host, browser, PlayroomScene, Width, Height);
        await BrowserArtifacts.ShootAsync(host, browser, "palette-hidden.png");

        await ShowPaletteAsync(host, browser);
        Assert.Equal((2, 0), await host.Frames.InvokeAsync(static _ => (Pages().batches.Count, Pages().batchIndex)));
        await BrowserArtifacts.ShootAsync(host, browser, "palette-page-one.png");

        await host.Frames.InvokeAsync(static world =>
        {
            IObject teddy = world.FindAll<IObject>().Single(static o => o.Name == "Teddy Bear");
            teddy.SetParent(null, null);
            teddy.Position = new Vector3(-3f, -4.5f, 6f);
            return 0;
        });
        string guid = await PaletteTouches.FirstCharacterAsync(host);
        await PullOntoChairAsync(host, browser, guid);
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

        Vector2 from = await StripPointAsync(host, 4f);
        Vector2 to = await StripPointAsync(host, -3f);
        await SceneTouches.SwipeAsync(host, browser, from, to);
        await Eventually.Until(() => host.Frames.InvokeAsync(static _ => Pages().batchIndex == 1 && Pages().batches[1].IsLoaded), "the second page to be built");
        await BrowserArtifacts.ShootAsync(host, browser, "palette-page-two.png");
    }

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
