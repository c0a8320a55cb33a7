using Core.Enitites;
using Core.Systems;
using PlayIsles.Engine;

/// <summary>
/// Binds the selection tiles below it to the scene's interactive system when it starts, so that the
/// tiles answer taps even in a scene that was not loaded through the scene loader.
/// </summary>
public class WorldSelectionScreen : Component
{
    [NonSerialized]
    public InteractiveSystem? iSystem;

    public SceneNode? playBtn;

    protected override void OnStart()
    {
        iSystem = GetComponentInParent<InteractiveSystem>(includeInactive: true);
        foreach (WorldSelectionItem item in GetComponentsInChildren<WorldSelectionItem>(includeInactive: false))
        {
            item.SetISystem(iSystem);
        }

        foreach (SceneSelectionItem item in GetComponentsInChildren<SceneSelectionItem>(includeInactive: false))
        {
            item.SetISystem(iSystem);
        }
    }
}
