using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using QuabPlugin;
using static Core.GameManager_2;

namespace Core.Enitites
{
    /// <summary>
    /// One scene's tile on an island's scene-selection screen: a tap with the first finger (or a
    /// mouse) loads the game scene in play mode. A tile whose scene is not in the build hides itself.
    /// </summary>
    public class SceneSelectionItem : IObject
    {
        public const string NotAddedSuffix = " Not Added";

        public string sceneName = string.Empty;
        public string sceneID = string.Empty;
        public string bundleName = "Bundle_1";
        public IslandNames _islandName;

        public string islandName => _islandName.ToString();

        [NonSerialized]
        public AudioClip? clickSound;

        public override void Init()
        {
            clickSound = ButtonSound.LoadDefault(World);
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (pointerId > 0)
            {
                return false;
            }

            ButtonSound.Play(World, clickSound);

            Stub.LogEvent("Scene_Opened", ["scene_id", islandName + "_" + sceneID]);
            var configuration = new JsonObject { ["playMode"] = true };
            LK_JSONHelper.SetSceneIDName(configuration, sceneID);
            LK_JSONHelper.SetBundleName(configuration, bundleName);
            LK_JSONHelper.SetWorldName(configuration, islandName);
            LK_JSONHelper.SetNextSceneType(configuration, SceneType.GAME_SCENE);
            GameManager_2.LoadScene(sceneName, configuration);
            return true;
        }

        protected override void OnCreate()
        {
            base.OnCreate();
            if (!World.Scenes.CanLoad(sceneName))
            {
                Log.Debug(sceneName + NotAddedSuffix);
                Node.SetActive(false);
            }
        }
    }
}
