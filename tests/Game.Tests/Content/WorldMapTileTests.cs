using Core;
using Core.Enitites;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// The world map holds a tile for every island, but an island's tile shows only once the scene registry
/// lists scenes on it, so whichever island's scenes are shipped first the map opens nothing empty.
/// </summary>
public sealed class WorldMapTileTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(IslandNames.CadrithTown)]
    public void Only_the_tiles_of_islands_the_registry_gives_scenes_show_on_the_map_and_quietly(IslandNames? emptied)
    {
        using var content = new ContentWorld();
        content.Start();
        GameSceneDataScriptable registry = Expect.NotNull(GameManager_2.GameSceneData);
        if (emptied is { } island)
        {
            registry.gamesss.Single(i => i.islandName == island).sceneName.Clear();
        }

        GameManager_2.LoadScene(ContentWorld.WorldSelectionScene, null);
        content.StepUntilLoaded();
        content.World.Step(2);

        List<WorldSelectionItem> tiles = content.World.FindAll<WorldSelectionItem>(includeInactive: true).ToList();
        Assert.Equal(Enum.GetValues<IslandNames>().Length - 3, tiles.Count(static t => t._islandName != IslandNames.CharacterCreator));
        IEnumerable<IslandNames> withScenes = registry.gamesss.Where(static i => i.sceneName.Count > 0).Select(static i => i.islandName).Append(IslandNames.CharacterCreator);
        Assert.Equal(withScenes.Order(), tiles.Where(static t => t.Node.ActiveInHierarchy).Select(static t => t._islandName).Order());
        Assert.DoesNotContain(content.World.Log.Lines, static l => l.Level >= LogLevel.Warning);
    }
}
