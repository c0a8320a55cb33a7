using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine.Audio;
using QuabPlugin;
using static Core.GameManager_2;

namespace Core.Enitites
{
    /// <summary>
    /// One island's tile on the world-selection screen: a tap with the first finger (or a mouse)
    /// opens the island's scene selection, or, for the creator tile, the character creator. It never
    /// takes a pointer for dragging.
    /// </summary>
    public class WorldSelectionItem : IObject
    {
        public const string SceneNameMissing = "SceneName not Passed";

        public string sceneName = string.Empty;
        public IslandNames _islandName;
        public string islandName = string.Empty;
        public string bundleName = "Bundle_1";

        [NonSerialized]
        public AudioClip? clickSound;

        public override void Init()
        {
            clickSound = ButtonSound.LoadDefault(World);
            islandName = _islandName.ToString();
            if (string.IsNullOrEmpty(sceneName))
            {
                throw new InvalidOperationException(SceneNameMissing);
            }

            iSystem = GetComponentInParent<InteractiveSystem>(includeInactive: true);
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        /// <summary>Only pointer 0 or a mouse (a negative id) opens a world; other fingers leave the tap to what lies below.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (pointerId > 0)
            {
                return false;
            }

            ButtonSound.Play(World, clickSound);

            Stub.LogEvent("World_Open", ["world_id", islandName]);
            var configuration = new JsonObject();
            if (_islandName == IslandNames.CharacterCreator)
            {
                configuration["CharacterCreator"] = true;
                LK_JSONHelper.SetSceneIDName(configuration, "CharacterCreator");
                LK_JSONHelper.SetNextSceneType(configuration, SceneType.GAME_SCENE);
            }
            else
            {
                LK_JSONHelper.SetNextSceneType(configuration, SceneType.SCENE_SELECTION);
                LK_JSONHelper.SetWorldName(configuration, islandName);
                LK_JSONHelper.SetBundleName(configuration, bundleName);
            }

            GameManager_2.LoadScene(sceneName, configuration);
            return true;
        }
    }
}
