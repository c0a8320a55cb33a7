using Core;
using Core.Enitites;
using Core.Systems;
using PlayIsles.Engine;

/// <summary>
/// Binds the selection tiles below it to the scene's interactive system when it starts, so that the
/// tiles answer taps even in a scene that was not loaded through the scene loader. An island's tile
/// shows only while the scene registry lists scenes on that island, so the map never opens an empty
/// island whose scenes are not shipped yet.
/// </summary>
public class WorldSelectionScreen : Component
{
    [NonSerialized]
    public InteractiveSystem? iSystem;

    public SceneNode? playBtn;

    protected override void OnStart()
    {
        iSystem = GetComponentInParent<InteractiveSystem>(includeInactive: true);
        HideIslandsWithoutScenes();
        foreach (WorldSelectionItem item in GetComponentsInChildren<WorldSelectionItem>(includeInactive: false))
        {
            item.SetISystem(iSystem);
        }

        foreach (SceneSelectionItem item in GetComponentsInChildren<SceneSelectionItem>(includeInactive: false))
        {
            item.SetISystem(iSystem);
        }
    }

    private void HideIslandsWithoutScenes()
    {
        GameSceneDataScriptable? registry = GameManager_2.GameSceneData;
        if (registry == null)
        {
            return;
        }

        foreach (WorldSelectionItem item in GetComponentsInChildren<WorldSelectionItem>(includeInactive: false))
        {
            if (item._islandName != IslandNames.CharacterCreator && !registry.gamesss.Exists(island => island.islandName == item._islandName && island.sceneName.Count > 0))
            {
                item.Node.SetActive(false);
            }
        }
    }
}
