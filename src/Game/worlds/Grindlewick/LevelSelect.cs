using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A signpost that opens the scene it names when tapped. It is never dragged. While the older
    /// game manager stands, the sign shows its back button and sets its music to full volume.
    /// </summary>
    public class LevelSelect : IOSimple
    {
        public const float LoadingDelay = 0.03f;
        public const float OldLoadingDelay = 0.2f;

        /// <summary>The name of the scene to open.</summary>
        public string sceneIndex = string.Empty;

        public SceneNode? loadingText;

        public override void Init()
        {
            base.Init();
            if (GameManager.singleton != null)
            {
                GameManager.ShowBackButton(true);
                GameManager.ShowLoadingImage(false);
                SetBGVolume(1);
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        /// <summary>
        /// Any name goes to the game manager as it is. A game scene the registry knows is opened the
        /// way its selection tile opens it, in play mode under its id, so what is played there is kept;
        /// any other name is opened with an empty configuration.
        /// </summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            GameManager_2.LoadScene(sceneIndex, PlayConfiguration(sceneIndex));
            return true;
        }

        /// <summary>The older manager's music volume.</summary>
        public void SetBGVolume(int a)
        {
            GameManager? manager = GameManager.singleton;
            AudioSource? source = manager != null ? manager.audioSource : null;
            if (source != null)
            {
                source.Volume = a;
            }
        }

        public void GoToSpecifiedScene(string sceneIndex) => StartRoutine(LoadingScene(sceneIndex, LoadingDelay));

        public void LoadingScene__1() => StartRoutine(LoadingScene(sceneIndex, OldLoadingDelay + LoadingDelay));

        /// <summary>The play-mode configuration of a registered game scene named <paramref name="sceneName"/>, or none.</summary>
        public static JsonObject? PlayConfiguration(string sceneName)
        {
            GameSceneDataScriptable? registry = GameManager_2.GameSceneData;
            if (registry == null || string.IsNullOrEmpty(sceneName))
            {
                return null;
            }

            foreach (GameSceneData entry in registry.gameScenesData)
            {
                if (entry is null || entry.sceneName != sceneName)
                {
                    continue;
                }

                JsonObject configuration = new() { ["playMode"] = true };
                LK_JSONHelper.SetSceneIDName(configuration, entry.sceneID);
                LK_JSONHelper.SetBundleName(configuration, BundleOf(registry, entry.islandName));
                LK_JSONHelper.SetWorldName(configuration, entry.islandName.ToString());
                LK_JSONHelper.SetNextSceneType(configuration, GameManager_2.SceneType.GAME_SCENE);
                return configuration;
            }

            return null;
        }

        protected override void OnCreate()
        {
            base.OnCreate();
            if (loadingText != null)
            {
                loadingText.SetActive(false);
            }
        }

        private static string BundleOf(GameSceneDataScriptable registry, IslandNames island)
        {
            foreach (SceneNamesWithIsland entry in registry.gamesss)
            {
                if (entry is not null && entry.islandName == island)
                {
                    return entry.bundleName;
                }
            }

            return string.Empty;
        }

        /// <summary>
        /// The older loading steps: loading image on, back button off, a short wait, the scene opened and
        /// recorded in the older history; the image and the button come back however the wait ends.
        /// </summary>
        private static IEnumerator LoadingScene(string name, float delay)
        {
            GameManager.ShowLoadingImage(true);
            GameManager.ShowBackButton(false);
            try
            {
                yield return Wait.Seconds(delay);
                GameManager? manager = GameManager.singleton;
                if (manager != null)
                {
                    manager.LoadScene_(name);
                }
                else
                {
                    GameManager_2.LoadScene(name, null);
                }

                yield return Wait.Until(static () => SceneBuilder.Instance == null || !SceneBuilder.Instance.IsSceneLoading);
            }
            finally
            {
                GameManager.ShowLoadingImage(false);
                GameManager.ShowBackButton(true);
            }
        }
    }
}
