using System.Collections;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;

namespace Core
{
    /// <summary>The loader's bridge to the current scene's interactive system.</summary>
    [Serializable]
    public class SceneDelegate
    {
        public string sceneId = "DefaultScene";
        public List<JsonParameter> parameters = [];

        [NonSerialized]
        public InteractiveSystem? iSystem;

        public InteractiveSystem? InteractiveSystem
        {
            get => iSystem;
            set => iSystem = value;
        }

        public GameSystemHandler? gameSystem => iSystem != null && iSystem.IsPlayMode ? iSystem.gameplay : null;

        public CreatorSystemHandler? creatorSystem => iSystem != null && iSystem.IsCreateMode ? iSystem.creator : null;

        /// <summary>The scene's whole load sequence, when the scene has a system.</summary>
        public IEnumerator OnSceneLoaded(JsonNode? config)
        {
            if (iSystem != null)
            {
                yield return iSystem.OnSceneLoaded(config);
            }
        }

        /// <summary>The scene's unload step; a failure is logged so that a failed save never stops a scene change.</summary>
        public void OnSceneUnload()
        {
            if (iSystem == null)
            {
                return;
            }

            try
            {
                iSystem.OnSceneUnload();
            }
#pragma warning disable CA1031 // a failed save must not stop the scene change
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "unloading scene");
            }
        }
    }
}
