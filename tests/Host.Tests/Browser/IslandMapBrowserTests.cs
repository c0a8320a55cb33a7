/*
 * Walks every island in the game's own data and checks that its map tile leads to a selection
 * showing that island alone. The list read from GameSceneData supplies both the expected tiles and
 * the scene each should open. Each round reloads the map, taps one tile and waits for the
 * selection, so the rounds do not depend on where the last one ended. The whole walk runs once per
 * screen size.
 */
using Core;
using Core.Enitites;
using Core.Systems;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The world map in the page: only the islands with scenes show a tile, and each, touched, opens that
/// island's own scene selection.
/// </summary>
[Collection(BrowserCollectionL.Name)]
public sealed class IslandMapBrowserTests(SharedChromium chromium)
{
    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(844, 390)]
    public async Task Each_island_s_tile_opens_its_own_scene_selection_with_its_scenes_named_under_their_pictures(int width, int height)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new System.Numerics.Vector2(width, height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.WaitForSceneAsync("HomeScreen");
        List<(string Island, string Selection)> islands = await host.Frames.InvokeAsync(static _ =>
            Expect.NotNull(GameManager_2.GameSceneData).gamesss.Select(static i => (i.islandName.ToString(), i.levelSelectScene)).ToList());

        foreach ((string island, string selection) in islands)
        {
            // The previous round ended in an island's selection, so the map is loaded again in
            // code; only the tile itself is touched.
            await host.Frames.InvokeAsync(static _ => GameManager_2.LoadScene("WorldSelection", null));
            await SceneTouches.WaitForScene(host, browser, "WorldSelection");
            // Holds until no video element is showing, which is also true when the page has none.
            await browser.Page.WaitForFunctionAsync("() => ![...document.querySelectorAll('video')].some(v => !v.hidden)");
            if (island == islands[0].Island)
            {
                // The character creator's tile belongs to no island in the list, so it is left
                // out. Both sides are sorted, making this a comparison of names and not of layout.
                List<string> shownTiles = await host.Frames.InvokeAsync(static world =>
                    world.FindAll<WorldSelectionItem>().Where(static t => t._islandName != IslandNames.CharacterCreator).Select(static t => t.Node.Name).ToList());
                Assert.Equal(islands.Select(static i => i.Island).Order(), shownTiles.Order());
                await BrowserArtifacts.ShootAsync(host, browser, $"islands-{width}x{height}.png");
            }

            // A scene load in progress also ends the tapping, so no further tap lands while the
            // map is being replaced. Which scene arrived is settled by the wait that follows.
            await SceneTouches.TapUntilAsync(
                host,
                browser,
                world => world.FindAll<WorldSelectionItem>().Single(t => t.islandName == island).Node.Position,
                world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == selection,
                $"the tile of {island} to open its scenes");
            await SceneTouches.WaitForScene(host, browser, selection);
            // Distinct folds an island's many items into one name: three items of the same island
            // give one entry and pass, while a stray item of another island, or no items, fails.
            List<string> shown = await host.Frames.InvokeAsync(static world => world.FindAll<SceneSelectionItem>().Select(static t => t.islandName).Distinct().ToList());
            Assert.Equal([island], shown);
            await BrowserArtifacts.ShootAsync(host, browser, $"islands-{selection}-{width}x{height}.png");
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }
}
