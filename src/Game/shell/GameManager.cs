using System.Globalization;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.UI;
using QuabPlugin.UI.Parentalgate;

namespace Core
{
    /// <summary>
    /// The older persistent manager some scenes still carry: its own history of scene names, a back
    /// button and loading indicators, the launch and rate counters, and the object drawer it closes on
    /// back. The first copy stays for the run; each later copy counts once more, hands over its
    /// loading text and switches itself off. Scene changes and the back key belong to
    /// <see cref="GameManager_2"/> whenever that manager is there.
    /// </summary>
    public class GameManager : Component
    {
        public const string KEY_RATEUS_COUNT = "RATE_US_COUNT";
        public const string RATEUS_COUNT = "RATEUS_COUNT";
        public const string COUNT = "COUNT";
        public const string DIALOG_POP = "DIALOG_POP";
        public const string HomeSceneName = "HomeScene";

        private static readonly WorldStatic<GameManager?> SingletonSlot = new(() => null);

        public SceneNode? loadingText;
        public Canvas? moreAppsCanvas;
        public Button? backButton;
        public Image? LoadingImage;
        public SceneNode? RateUsButton;

        [NonSerialized]
        public IEPalette? iEPalette;

        [NonSerialized]
        public Stack<string> history = new();

        [NonSerialized]
        public AudioSource? audioSource;

        [NonSerialized]
        public bool isRateUsDialogPopped;

        /// <summary>The first manager of the run, or none.</summary>
        public static GameManager? singleton
        {
            get => SingletonSlot.Value;
            private set => SingletonSlot.Value = value;
        }

        public static GameManager? Instance => singleton;

        /// <summary>The launch counter the main manager keeps, "COUNT" (default 5); setting it saves at once.</summary>
        public static int Count
        {
            get => GameManager_2.Count;
            set => GameManager_2.Count = value;
        }

        public static void OnBackPressed() => WithSingleton(static m => m.OnBackPressed_());

        public static void LoadScene(string index) => WithSingleton(m => m.LoadScene_(index));

        public static void StartHomeScene() => WithSingleton(static m => m.StartHomeScene_());

        public static void StartGameScene(string i) => WithSingleton(m => m.StartGameScene_(i));

        public static void ShowBackButton(bool show) => WithSingleton(m => m.ShowBackButton_(show));

        public static void ShowLoadingImage(bool status) => WithSingleton(m => m.ShowLoadingImage_(status));

        /// <summary>
        /// Lets characters be taken again, keeps the drawer with the manager, closes it, then goes one
        /// scene back in this manager's own history.
        /// </summary>
        public virtual void OnBackPressed_()
        {
            IEPalette? drawer = iEPalette;
            InteractiveSystem? system = drawer != null ? drawer.GetISystem() : null;
            if (drawer != null && system != null)
            {
                foreach (CharacterBehaviour character in system.GetComponentsInChildren<CharacterBehaviour>(includeInactive: true))
                {
                    Log.Debug("Character Moved:- " + character.Name);
                    if (character.GetComponentInParent<IEPalette>(includeInactive: true) == null && !character.TouchCollider.IsActiveAndEnabled)
                    {
                        character.TouchCollider.Node.SetActive(true);
                        character.TouchCollider.Enabled = true;
                        BoxCollider? box = character.MainCollider();
                        if (box != null)
                        {
                            box.Enabled = true;
                        }
                    }
                }

                drawer.Node.SetParent(Node, keepWorld: true);
            }

            if (drawer != null && drawer.isShowing)
            {
                drawer.TogglePalette(false);
            }

            if (history.Count > 1)
            {
                history.Pop();
                LoadScene_(history.Peek());
            }
        }

        /// <summary>
        /// Loads the scene unless it is the one showing, recording it on top of the history. With the
        /// scene loader there, the load goes through <see cref="GameManager_2.LoadScene"/>, so the scene
        /// left is saved and the main history knows where the player is.
        /// </summary>
        public virtual void LoadScene_(string index)
        {
            ArgumentNullException.ThrowIfNull(index);
            if (World.Scenes.ActiveScene.Name == index)
            {
                return;
            }

            AddHistory(index);
            if (SceneBuilder.Instance != null)
            {
                GameManager_2.LoadScene(index, null);
                return;
            }

            if (!World.Scenes.CanLoad(index))
            {
                Log.Error($"Scene '{index}' is not in the build: it cannot be loaded.");
                return;
            }

            World.Scenes.LoadAsync(index, LoadMode.Single);
        }

        /// <summary>Records <paramref name="index1"/> on top of the history unless it is there already.</summary>
        public void AddHistory(string index1)
        {
            if (history.Count == 0 || history.Peek() != index1)
            {
                history.Push(index1);
            }
        }

        public void StartHomeScene_() => LoadScene_(HomeSceneName);

        public void StartGameScene_(string i)
        {
            SetShown(loadingText, true);
            LoadScene_(i);
        }

        public void ShowBackButton_(bool show)
        {
            if (backButton != null)
            {
                backButton.Node.SetActive(show);
            }
        }

        public void ShowLoadingImage_(bool status)
        {
            if (LoadingImage != null)
            {
                LoadingImage.Node.SetActive(status);
            }
        }

        /// <summary>"RATE_US_COUNT" + 1, saved at once.</summary>
        public void RateUsCounter()
        {
            Preferences preferences = World.Preferences;
            preferences.SetInt(KEY_RATEUS_COUNT, preferences.GetInt(KEY_RATEUS_COUNT, 0) + 1);
            preferences.Save();
        }

        public void GameRunCounter() => Count = Count + 1;

        public bool IsInternetOn() => World.Device.IsInternetReachable;

        /// <summary>The rate dialog; a yes past the parental gate counts in "RATEUS_COUNT" and opens the store page.</summary>
        public void ShowRateUsDialog()
        {
            PluginManager? root = PluginManager.Get("the rate dialog");
            if (root == null || root.UI is null)
            {
                return;
            }

            Preferences preferences = World.Preferences;
            AppInfo app = World.App;
            UIManager ui = root.UI;

            // The store page is a way out of the game: a yes counts and opens it only past the parental gate.
            ui.ShowRateUsDialog(
                rated =>
                {
                    if (rated)
                    {
                        ui.PassGate(() => OnRated(preferences, app));
                    }
                },
                true);
        }

        /// <summary>The second copy's loading text serves the first from now on.</summary>
        public void PassOnReferences()
        {
            GameManager? first = singleton;
            if (first != null && first != this)
            {
                first.loadingText = loadingText;
            }
        }

        public void CheckRateUsCount()
        {
        }

        protected override void OnCreate()
        {
            RateUsCounter();
            if (IsInternetOn())
            {
                ShowMoreAppsThumb();
            }

            SetShown(loadingText, false);
            GameManager? first = singleton;
            if (first != null && first != this)
            {
                PassOnReferences();
                Node.SetActive(false);
                first.ShowBackButton_(false);
                first.ShowLoadingImage_(false);
                return;
            }

            singleton = this;
            // Named after the scene the manager came with: a scene loaded beside another is not the active one yet.
            history = new Stack<string>();
            history.Push(Node.Scene is { } own ? own.Name : World.Scenes.ActiveScene.Name);
            ShowBackButton_(false);
            ShowLoadingImage_(false);
            World.KeepAcrossScenes(Node);
            audioSource = GetComponent<AudioSource>();
            Count = Count + 1;
        }

        protected override void OnStart() => iEPalette = IEPalette.Instance;

        protected override void OnUpdate()
        {
            // The main manager answers the key itself: answering it here too would change the scene twice.
            if (GameManager_2.instance != null)
            {
                return;
            }

            GameManager? first = singleton;
            if (first != null && (World.Input.GetKeyDown(Key.Escape) || World.Input.GetKeyDown(Key.Back)) && !ParentalGate.TakesBackKey(World))
            {
                first.OnBackPressed_();
            }
        }

        protected override void OnDisable()
        {
            Log.Debug("OnDisable - GameManager");
            isRateUsDialogPopped = false;
        }

        protected override void OnDestroy()
        {
            if (singleton == this)
            {
                singleton = null;
            }
        }

        private static void WithSingleton(Action<GameManager> action)
        {
            GameManager? first = singleton;
            if (first != null)
            {
                action(first);
            }
            else
            {
                Log.Debug("There is no legacy game manager: the call is skipped.");
            }
        }

        private static void OnRated(Preferences preferences, AppInfo app)
        {
            float count = preferences.GetFloat(RATEUS_COUNT, 0f) + 1f;
            preferences.SetFloat(RATEUS_COUNT, count);
            Log.Debug("c: " + count.ToString(CultureInfo.InvariantCulture));
            string store = QuabPluginConfig.APP_STORE_URL;
            if (QuabPluginConfig.IsConfigured(store, nameof(QuabPluginConfig.APP_STORE_URL), "The store page"))
            {
                app.OpenUrl(store);
            }
        }

        private static void SetShown(SceneNode? node, bool shown)
        {
            if (node != null)
            {
                node.SetActive(shown);
            }
        }

        private void ShowMoreAppsThumb()
        {
            PluginManager? root = PluginManager.Get("the cross-promotion thumb");
            if (root == null || root.MoreAppsThumb is null)
            {
                return;
            }

            root.MoreAppsThumb.DisplayMoreAppsThumb(moreAppsCanvas, 0);
        }
    }
}
