using PlayIsles.Engine.Assets;

/// <summary>
/// The scene registry: every island with its scenes and level-selection scene, the game scenes in
/// the arrows' order (wrapping at both ends), the home and world-selection scene names and the
/// island visited last.
/// </summary>
public class GameSceneDataScriptable : DataAsset
{
    public List<SceneNamesWithIsland> gamesss = [];
    public string lastVisitIsland = " ";
    public string homeSceneName = string.Empty;
    public string worldSelectionScene = string.Empty;
    public List<GameSceneData> gameScenesData = [];

    /// <summary>The entry after the matching one, or the first when it is the last or nothing matches.</summary>
    public GameSceneData GetNextGameSceneData(string? sceneId, string? sceneName)
    {
        RequireEntries();
        int index = IndexOf(sceneId, sceneName);
        return index < 0 || index == gameScenesData.Count - 1 ? gameScenesData[0] : gameScenesData[index + 1];
    }

    /// <summary>The entry before the matching one, or the last when it is the first or nothing matches.</summary>
    public GameSceneData GetPreviousGameSceneData(string? sceneId, string? sceneName)
    {
        RequireEntries();
        int index = IndexOf(sceneId, sceneName);
        return index <= 0 ? gameScenesData[^1] : gameScenesData[index - 1];
    }

    private int IndexOf(string? sceneId, string? sceneName) =>
        gameScenesData.FindIndex(entry => entry is not null
            && string.Equals(entry.sceneID, sceneId, StringComparison.Ordinal)
            && string.Equals(entry.sceneName, sceneName, StringComparison.Ordinal));

    private void RequireEntries()
    {
        if (gameScenesData.Count == 0)
        {
            throw new InvalidOperationException("The scene registry lists no game scenes.");
        }
    }
}
