using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using QuabPlugin;

namespace Core.Entities
{
    /// <summary>
    /// A fixed spot that opens a hidden scene of its island when tapped; placed inside the hidden scene
    /// with <see cref="isHiddenScene"/>, the same spot leads back, each way with its <see cref="tapSound"/>.
    /// It never takes a pointer.
    /// </summary>
#pragma warning disable CA1707, IDE1006 // the game's own name
    public class hiddenScene : IObject
#pragma warning restore CA1707, IDE1006
    {
        public string sceneName = string.Empty;
        public string sceneID = string.Empty;
        public string bundleName = "Bundle_1";
        public IslandNames _islandName = IslandNames.OstrelTown;
        public SceneNode? parentObj;
        public bool isHiddenScene;

        /// <summary>Heard when the spot is tapped and opens its scene, or leads back; none is silent.</summary>
        public string? tapSound;

        public string islandName => _islandName.ToString();

        public override void Init()
        {
            isStatic = true;
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            tapSound = audio != null ? audio.GetAudioKey(tapSound, null) : null;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (pointerId != 0)
            {
                return false;
            }

            if (isHiddenScene)
            {
                PlayTapSound();
                GameManager_2.Instance.OnBack();
                return false;
            }

            if (!CanOpen())
            {
                return false;
            }

            PlayTapSound();
            Stub.LogEvent(islandName + "Scenes Opened", ["Scene Name", sceneName]);
            JsonObject configuration = Configuration();
            if (parentObj != null)
            {
                RetunParentToOgState();
            }

            GameManager_2.LoadScene(sceneName, configuration);
            return true;
        }

        private void PlayTapSound()
        {
            if (iSystem != null && iSystem.Audio != null)
            {
                iSystem.Audio.PlayOneShot(tapSound, 1f);
            }
        }

        /// <summary>The tap object of <see cref="parentObj"/> (or the first one below it) goes on to its next state.</summary>
        public void RetunParentToOgState()
        {
            if (parentObj == null)
            {
                return;
            }

            IOSimpleTap? tap = parentObj.GetComponent<IOSimpleTap>();
            if (tap == null)
            {
                tap = parentObj.GetComponentInChildren<IOSimpleTap>(includeInactive: true);
            }

            if (tap == null)
            {
                return;
            }

            tap.currentState += 1;
            tap.UpdateState();
        }

        /// <summary>The play-mode configuration of the hidden scene.</summary>
        public JsonObject Configuration()
        {
            JsonObject configuration = new() { ["playMode"] = true };
            LK_JSONHelper.SetSceneIDName(configuration, sceneID);
            LK_JSONHelper.SetBundleName(configuration, bundleName);
            LK_JSONHelper.SetWorldName(configuration, islandName);
            LK_JSONHelper.SetNextSceneType(configuration, GameManager_2.SceneType.GAME_SCENE);
            return configuration;
        }

        /// <summary>A spot naming a scene that is not in the build opens nothing and changes nothing.</summary>
        protected bool CanOpen()
        {
            if (!string.IsNullOrEmpty(sceneName) && World.Scenes.CanLoad(sceneName))
            {
                return true;
            }

            Log.Error("Hidden spot '" + Name + "' names scene '" + sceneName + "', which is not in the build: nothing opens.");
            return false;
        }
    }
}
