using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;
using QuabPlugin;

namespace Core.Systems
{
    /// <summary>
    /// Performs every scene change: loading panel on, the old scene shut down and saved, the new
    /// scene loaded beside it, the old one unloaded, the new one made active and its load sequence
    /// run, a minimum loading time for game scenes, panel off; in December, snow.
    /// </summary>
    public class SceneBuilder : Component
    {
        /// <summary>The shortest time a game scene's loading panel shows, unless the world was told another.</summary>
        public const float DefaultMinimumLoadingSeconds = 5f;

        private static readonly WorldStatic<SceneBuilder?> InstanceSlot = new(() => null);

        private static readonly WorldStatic<float> MinimumLoadingSlot = new(() => DefaultMinimumLoadingSeconds);

        public SceneDelegate sceneDelegate = new();
        public SceneNode? loadingPanel;

        [NonSerialized]
        public IAudioSystem? soundSystem;

        public Template? snowFall;

        [NonSerialized]
        public Camera? cam;

        [NonSerialized]
        public bool play = true;

        [NonSerialized]
        public Collider? m_Collider;

        [NonSerialized]
        public SceneNode? snowfalling;

        public Button? snow_button;

        [NonSerialized]
        public int currentMonth;

        [NonSerialized]
        public SceneNode? go;

        [NonSerialized]
        public AudioSource? audioSystem;

        /// <summary>The character palette of the current play scene; none outside play scenes.</summary>
        [NonSerialized]
        public CharacterPalette? characterPalette;

        [NonSerialized]
        private Routine? runningLoad;

        [NonSerialized]
        private bool releasePending;

        /// <summary>
        /// While <see cref="LoadScene"/> starts a change: its first steps run before the routine is handed
        /// back, the old scene's leave among them, whose let-go of every finger can be a tap on a door or a
        /// hatch that asks for a change of its own. That one must find this change running.
        /// </summary>
        [NonSerialized]
        private bool starting;

        public static SceneBuilder? Instance
        {
            get => InstanceSlot.Value;
            private set => InstanceSlot.Value = value;
        }

        /// <summary>
        /// The shortest time a game scene's loading panel shows in the current world. A host under test
        /// shortens it, so tests that are not about the panel do not sit behind it.
        /// </summary>
        public static float MinimumLoadingSeconds
        {
            get => MinimumLoadingSlot.Value;
            set
            {
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                MinimumLoadingSlot.Value = value;
            }
        }

        public bool IsSceneLoading => starting || runningLoad is not null;

        /// <summary>
        /// Whether the running scene change has still to release unused assets: what asks for a release meanwhile
        /// (a palette's tab) is covered by it. Once the change has released them, a later ask walks for itself.
        /// </summary>
        public bool WillReleaseUnused => IsSceneLoading && releasePending;

        /// <summary>
        /// Whether a scene change is under way in the current world: what a scene sets back meanwhile
        /// (a saved state, a restored seat) is shown as it was left, not done again, so it makes no
        /// action sound under the loading panel.
        /// </summary>
        public static bool IsChangingScene => Instance != null && Instance.IsSceneLoading;

        /// <summary>Starts a scene change unless one is running.</summary>
        public void LoadScene(string sceneName, JsonObject config)
        {
            ArgumentNullException.ThrowIfNull(sceneName);
            if (IsSceneLoading)
            {
                return;
            }

            // Checked before the current scene is shut down: a name that loads nothing leaves it standing.
            if (!World.Scenes.CanLoad(sceneName))
            {
                Log.Error($"Scene '{sceneName}' is not in the build: the current scene stays.");
                return;
            }

            releasePending = true;
            starting = true;
            try
            {
                Routine? started = StartRoutine(Load(sceneName, config ?? []));
                runningLoad = started is { IsDone: false } ? started : null;
            }
            finally
            {
                starting = false;
            }
        }

        public void Init()
        {
            AssetLoader? loader = GetComponent<AssetLoader>();
            if (loader != null)
            {
                loader.Init();
            }
        }

        public InteractiveSystem? GetInteractiveSystem() => sceneDelegate.iSystem;

        /// <summary>
        /// Leaves the open scene the way a scene change does (it is saved through its system), for an
        /// app that stops with the scene open. Nothing while a change is running: that change has left
        /// the old scene already, and the new one is not fully restored, so saving it could lose objects.
        /// </summary>
        public void LeaveCurrentScene()
        {
            if (!IsSceneLoading)
            {
                sceneDelegate.OnSceneUnload();
            }
        }

        public static T? FetchObjectFromScene<T>(Scene? scene)
            where T : class
        {
            if (scene is null || !scene.IsLoaded)
            {
                return null;
            }

            foreach (SceneNode root in scene.RootNodes)
            {
                T? found = root.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }

            return null;
        }

        /// <summary>Snow over the current scene: one emitter every 20 units across its collider.</summary>
        public void PlayAndStopSnowFall()
        {
            InteractiveSystem? system = sceneDelegate.iSystem;
            if (system != null)
            {
                m_Collider = system.GetComponent<Collider>();
                Log.Debug("snow!!!!!!!!!!!!!!!!!!!!!!!!!!");
                SceneNode group = World.CreateNode("snowfalling");
                Bounds bounds = m_Collider != null ? m_Collider.Bounds : default;
                int n = (int)MathF.Round(bounds.Size.X / 20f, MidpointRounding.ToEven);
                Log.Debug(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                cam = system.Camera;
                float z = cam != null ? cam.Node.Position.Z + 10f : 10f;
                Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
                for (int i = 0; i <= n; i++)
                {
                    if (snowFall != null)
                    {
                        var position = new Vector3(bounds.Min.X + 10f + (20f * i), bounds.Max.Y, z);
                        World.Instantiate(snowFall, group, position, rotation);
                    }
                }

                ShowSnowButton(true);
            }
            else
            {
                Log.Debug("button is disabled!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
                ShowSnowButton(false);
                cam = Camera.Main;
            }

            snowfalling = World.FindNode("snowfalling");
        }

        public void OnClick_snowfall()
        {
            if (play && snowfalling != null)
            {
                snowfalling.SetActive(false);
                play = false;
                SetSnowButtonAlpha(0.5f);
            }
            else if (!play)
            {
                Log.Debug("elsee!!!!!!!");
                if (snowfalling != null)
                {
                    snowfalling.SetActive(true);
                }

                play = true;
                SetSnowButtonAlpha(1f);
            }
        }

        public IEnumerator ShowLoadingPanelFor(float seconds)
        {
            SetLoadingPanel(true);
            yield return Wait.Seconds(seconds);
            SetLoadingPanel(false);
        }

        public void setID(string id) => sceneDelegate.sceneId = id;

        protected override void OnCreate()
        {
            sceneDelegate.iSystem = World.FindFirst<InteractiveSystem>();
            soundSystem = World.FindFirst<IAudioSystem>();
            SceneBuilder? current = Instance;
            if (current != null && current != this)
            {
                Destroy(Node);
                return;
            }

            Instance = this;
            Init();
            SetLoadingPanel(false);
            World.KeepAcrossScenes(Node);
        }

        protected override void OnUpdate()
        {
            if (go == null)
            {
                return;
            }

            audioSystem = go.GetComponent<AudioSource>();
            if (audioSystem == null)
            {
                return;
            }

            bool loading = loadingPanel != null && loadingPanel.ActiveSelf;
            audioSystem.PlayOnEnable = !loading;
            audioSystem.Volume = loading ? 0f : 1f;
        }

        protected override void OnDestroy()
        {
            if (Instance == this)
            {
                Instance = null;
            }
        }

        private IEnumerator Load(string sceneName, JsonObject config)
        {
            bool finished = false;
            try
            {
                yield return Switch(sceneName, config, () => finished = true);
            }
            finally
            {
                // A scene that cannot be loaded, or a step that throws, must not leave the game behind the loading panel.
                if (!finished)
                {
                    FinishLoad();
                    GameManager_2.ShowBackButton(GameManager_2.HistoryCount > 1);
                    GameManager_2.ShowGlobalVolumeButton(true);
                }
            }
        }

        private IEnumerator Switch(string sceneName, JsonObject config, Action onFinished)
        {
            GameManager_2.SceneType type = LK_JSONHelper.GetNextSceneType(config);
            ShowSnowButton(false);
            currentMonth = World.Device.LocalTime.Month;
            if (type != GameManager_2.SceneType.GAME_SCENE)
            {
                LovingTheGame? prompt = World.FindFirst<LovingTheGame>(includeInactive: true);
                if (prompt != null)
                {
                    prompt.StopTimer();
                }
            }

            SetLoadingPanel(true);
            Scene oldScene = World.Scenes.ActiveScene;
            sceneDelegate.OnSceneUnload();
            GameManager_2.ShowBackButton(false);
            GameManager_2.ShowGlobalVolumeButton(false);

            SceneOperation loading = World.Scenes.LoadAsync(sceneName, LoadMode.Additive);
            float startTime = FrameTime.Time;
            while (!loading.IsDone)
            {
                yield return null;
            }

            if (loading.Error is not null || loading.Scene is null)
            {
                Log.Error($"Scene '{sceneName}' could not be loaded: {loading.Error}");
                yield break;
            }

            Scene newScene = loading.Scene;
            if (!ReferenceEquals(oldScene, newScene) && oldScene.IsLoaded)
            {
                SceneOperation unloading = World.Scenes.UnloadAsync(oldScene);
                while (!unloading.IsDone)
                {
                    yield return null;
                }
            }

            if (soundSystem != null)
            {
                if (type == GameManager_2.SceneType.GAME_SCENE)
                {
                    soundSystem.MuteSound();
                }
                else
                {
                    soundSystem.PlaySound();
                }
            }

            World.Scenes.SetActive(newScene);
            if (type != GameManager_2.SceneType.GAME_SCENE)
            {
                GameManager_2.ShowBackButton(GameManager_2.HistoryCount > 1);
            }

            sceneDelegate.iSystem = FetchObjectFromScene<InteractiveSystem>(newScene);
            yield return sceneDelegate.OnSceneLoaded(config);

            // What only the old scene used is released once the new one is built, in the same frame, while the
            // loading panel still shows, as a platform releases unused assets between scenes; a collection then
            // returns their memory. Both take a while over a large scene: no frame the player touches pays for them.
            World.Resources.UnloadUnused();
            World.Resources.CollectReleased();
            releasePending = false;
            if (type == GameManager_2.SceneType.GAME_SCENE)
            {
                int elapsed = (int)(FrameTime.Time - startTime);
                float minimum = MinimumLoadingSeconds;
                if (elapsed < minimum)
                {
                    yield return Wait.Seconds(minimum - elapsed);
                }
            }

            if (soundSystem != null)
            {
                soundSystem.interactiveSystem = sceneDelegate.iSystem;
            }

            FinishLoad();
            onFinished();
            if (PlayIsles.Engine.Json.JsonHelper.ReadBool(config["showInterstitial"]))
            {
                config.Remove("showInterstitial");
            }

            // The scene plays two frames before the snow and the prompt come, as its first moves (a camera that
            // settles) are over by then.
            yield return null;
            yield return null;
            // Every source is heard through the world's mixer, so no camera needs a listener of its own.
            go = World.FindNode("AudioSystem");
            if (currentMonth == 12)
            {
                PlayAndStopSnowFall();
                SetSnowButtonAlpha(1f);
                ShowSnowButton(World.Scenes.ActiveScene.Name != GameManager_2.HomeScreenName);
            }

            play = true;
            if (type == GameManager_2.SceneType.GAME_SCENE)
            {
                LovingTheGame? prompt = World.FindFirst<LovingTheGame>(includeInactive: true);
                if (prompt != null)
                {
                    prompt.tryShowDialog();
                }
            }

            GameManager_2.ShowGlobalVolumeButton(true);
        }

        private void FinishLoad()
        {
            runningLoad = null;
            SetLoadingPanel(false);
            GameManager_2? manager = GameManager_2.instance;
            if (manager != null)
            {
                manager.UpdateSoundPackPosition();
            }
        }

        private void SetLoadingPanel(bool shown)
        {
            if (loadingPanel != null)
            {
                loadingPanel.SetActive(shown);
            }
        }

        private void ShowSnowButton(bool shown)
        {
            if (snow_button != null)
            {
                snow_button.Node.SetActive(shown);
            }
        }

        private void SetSnowButtonAlpha(float alpha)
        {
            Image? image = snow_button != null ? snow_button.GetComponent<Image>() : null;
            if (image != null)
            {
                image.Color = new Color(1f, 1f, 1f, alpha);
            }
        }
    }
}
