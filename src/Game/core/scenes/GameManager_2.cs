using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.UI;
using QuabPlugin.UI.Parentalgate;

namespace Core;

/// <summary>
/// The persistent game manager: every scene change goes through <see cref="LoadScene"/>, which keeps
/// the scene history; the back key walks the history back and, on the home screen, asks before
/// exiting; it also keeps the master volume and the launch counter.
/// </summary>
public class GameManager_2 : Component
{
    public Button? backButton;
    public Button? GlobalVolumeButtonON;
    public Button? GlobalVolumeButtonOFF;

    [NonSerialized]
    public SceneStack historyS = new();

    public GameSceneDataScriptable? gameSceneData;

    public const string GLOBAL_VOLUME_KEY = "Global_volume";

    public SceneNode? SoundPack;

    [NonSerialized]
    public UiRect? rectTransform;

    public UiRect? updatedRecttransform;
    public UiRect? initialRectTransform;

    [NonSerialized]
    public Vector2 initialRectTransfor2;

    public const string COUNT = "COUNT";

    [NonSerialized]
    public bool isRateUsDialogPopped;

    [NonSerialized]
    public GameSceneData currentSceneData = new();

    public const string HomeScreenName = "HomeScreen";

    /// <summary>The preference whose presence records that the player agreed to the terms once.</summary>
    private const string ConsentAgreementKey = "CONSENT_AGREEMENT";

    private static readonly WorldStatic<GameManager_2?> InstanceSlot = new(() => null);
    private static readonly string[] ScenesWithoutSoundPack = ["IntroVideo", "SplashScreenWithVideo", HomeScreenName];

    /// <summary>What a scene change leads to; travels as its value name in "nextSceneType".</summary>
    public enum SceneType
    {
        NONE = 0,
        GAME_SCENE = 1,
        SCENE_SELECTION = 2,
    }

    /// <summary>The current game manager, or none.</summary>
    public static GameManager_2? instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    /// <summary>The game manager, made on a node "GameManager" when there is none.</summary>
    public static GameManager_2 Instance
    {
        get
        {
            GameManager_2? current = instance;
            if (current == null)
            {
                var node = new SceneNode("GameManager");
                current = node.AddComponent<GameManager_2>();
            }

            return current;
        }
    }

    public static int HistoryCount => instance != null ? instance.historyS.Count : 0;

    public static GameSceneDataScriptable? GameSceneData => instance != null ? instance.gameSceneData : null;

    /// <summary>The master volume switch: 1 sound on, 0 off. Setting it stores it without saving.</summary>
    public static int GlobalVolume
    {
        get => World.Current.Preferences.GetInt(GLOBAL_VOLUME_KEY, 1);
        set => World.Current.Preferences.SetInt(GLOBAL_VOLUME_KEY, value);
    }

    /// <summary>The launch counter; setting it saves the preferences at once.</summary>
    public static int Count
    {
        get => World.Current.Preferences.GetInt(COUNT, 5);
        set
        {
            Preferences preferences = World.Current.Preferences;
            preferences.SetInt(COUNT, value);
            preferences.Save();
        }
    }

    /// <summary>The one entry for scene changes: ignored while a load runs; pushes the scene on the history unless it is on top.</summary>
    public static void LoadScene(string sceneName, JsonObject? config)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        SceneBuilder? builder = SceneBuilder.Instance;
        if (builder == null)
        {
            // Pushing a scene that nothing loads would leave the history ahead of the screen.
            Log.Error($"No scene loader: '{sceneName}' cannot be loaded.");
            return;
        }

        if (builder.IsSceneLoading)
        {
            return;
        }

        // Before anything changes: a name that loads nothing must neither enter the history nor shut the scene down.
        if (!World.Current.Scenes.CanLoad(sceneName))
        {
            Log.Error($"Scene '{sceneName}' is not in the build: the current scene stays.");
            return;
        }

        GameManager_2 manager = Instance;
        if (config is not null && config.ContainsKey("sceneId"))
        {
            manager.currentSceneData.sceneID = LK_JSONHelper.GetSceneIDName(config) ?? string.Empty;
            manager.currentSceneData.sceneName = sceneName;
        }

        config ??= [];
        if (manager.historyS.Count == 0 || manager.historyS.Peek().name != sceneName)
        {
            manager.historyS.Push(sceneName, config);
        }

        Log.Debug("configData.GetNextSceneType() :: " + LK_JSONHelper.GetNextSceneType(config));
        builder.LoadScene(sceneName, config);
    }

    public static void LoadNextGameScene() => LoadNeighbour(next: true);

    public static void LoadPreviousGameScene() => LoadNeighbour(next: false);

    /// <summary>Shows or hides the on-screen back button.</summary>
    public static void ShowBackButton(bool show)
    {
        GameManager_2? manager = instance;
        if (manager != null && manager.backButton != null)
        {
            manager.backButton.Node.SetActive(show);
        }
    }

    public static void ShowGlobalVolumeButton(bool show)
    {
        GameManager_2? manager = instance;
        if (manager != null && manager.SoundPack != null)
        {
            manager.SoundPack.SetActive(show);
        }
    }

    /// <summary>The history becomes home, world selection and the given level selection.</summary>
    public void ChangeStack(string levelSelectionScene)
    {
        historyS.Clear();
        historyS.Push(gameSceneData != null ? gameSceneData.homeSceneName : string.Empty, null);
        historyS.Push(gameSceneData != null ? gameSceneData.worldSelectionScene : string.Empty, null);
        historyS.Push(levelSelectionScene, null);
    }

    /// <summary>The back key: the scene's objects first, then the history, then the exit dialog on the home screen.</summary>
    public void OnBack()
    {
        SceneBuilder? builder = SceneBuilder.Instance;
        if (builder != null && builder.IsSceneLoading)
        {
            // The load request would be dropped while the history popped: history and screen would disagree.
            return;
        }

        InteractiveSystem? system = builder != null ? builder.GetInteractiveSystem() : World.FindFirst<InteractiveSystem>();
        if (system != null && system.OnBackButton())
        {
            return;
        }

        if (historyS.Count > 1)
        {
            historyS.Pop();
            (string name, JsonNode? stored) = historyS.Peek();
            JsonObject config = stored as JsonObject ?? [];
            if (stored is not JsonObject)
            {
                historyS.Pop();
                historyS.Push(name, config);
            }

            config["showInterstitial"] = true;
            LoadScene(name, config);
        }
        else if (World.Scenes.ActiveScene.Name == HomeScreenName)
        {
            ShowExitDialog();
        }

        UiRect? target = historyS.Count < 2 ? initialRectTransform : updatedRecttransform;
        if (target != null)
        {
            rectTransform = target;
        }
    }

    public void ToggleSoundButton()
    {
        bool on = GlobalVolume != 0;
        if (GlobalVolumeButtonON != null)
        {
            GlobalVolumeButtonON.Node.SetActive(on);
        }

        if (GlobalVolumeButtonOFF != null)
        {
            GlobalVolumeButtonOFF.Node.SetActive(!on);
        }
    }

    public void ToggleGlobalVolume()
    {
        GlobalVolume = GlobalVolume == 0 ? 1 : 0;
        World.Audio.MasterVolume = GlobalVolume;
        World.Preferences.Save();
    }

    public void UpdateSoundPackPosition()
    {
        if (rectTransform == null)
        {
            return;
        }

        rectTransform.SetAnchors(Vector2.One, Vector2.One);
        rectTransform.AnchoredPosition = historyS.Count >= 2 ? new Vector2(-102f, -92f) : initialRectTransfor2;
    }

    /// <summary>Opens the consent dialog of the services plugin (bound to a home-screen button).</summary>
    public void UpdateConsent() => ShowConsentDialog();

    /// <summary>Asks "Do you want to exit?" under the game's name; the yes text quits the app.</summary>
    public void ShowExitDialog()
    {
        string yes = LocalizedText("yes", "Yes");
        string no = LocalizedText("no", "No");
        AppInfo app = World.App;
        DialogsService().showDialog(app.ProductName, LocalizedText("exit_message", "Do you want to exit?"), [yes, no], reply =>
        {
            if (reply == yes)
            {
                app.Quit();
            }
        });
    }

    protected override void OnCreate()
    {
        GameManager_2? current = instance;
        if (current != null && current != this)
        {
            Destroy(Node);
            return;
        }

        instance = this;
        World.KeepAcrossScenes(Node);
        Count = Count + 1;
        if (!World.Preferences.HasKey(ConsentAgreementKey))
        {
            ShowConsentDialog();
        }

        historyS = new SceneStack();
        historyS.Push(World.Scenes.ActiveScene.Name, null);
        rectTransform = SoundPack != null ? SoundPack.GetComponent<UiRect>() : null;
        initialRectTransfor2 = rectTransform != null ? rectTransform.AnchoredPosition : Vector2.Zero;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "instance.historyS.Count: {0}", historyS.Count));
        ShowBackButton(historyS.Count > 1);
        currentSceneData = new GameSceneData();
        World.Audio.MasterVolume = GlobalVolume;
        ToggleSoundButton();
    }

    protected override void OnUpdate()
    {
        if ((World.Input.GetKeyDown(Key.Escape) || World.Input.GetKeyDown(Key.Back)) && !ParentalGate.TakesBackKey(World))
        {
            OnBack();
        }

        string active = World.Scenes.ActiveScene.Name;
        if (SoundPack != null && Array.IndexOf(ScenesWithoutSoundPack, active) >= 0)
        {
            SoundPack.SetActive(false);
        }

        // The manager is made in the start-up scene, which is left for good: once the home screen
        // stands, the history starts there, so back never returns to the start-up clip.
        if (historyS.Count == 1 && active == HomeScreenName && historyS.Peek().name != HomeScreenName)
        {
            historyS.Clear();
            historyS.Push(HomeScreenName, null);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void LoadNeighbour(bool next)
    {
        SceneBuilder? builder = SceneBuilder.Instance;
        if (builder == null || builder.IsSceneLoading)
        {
            // The current scene would move on while the screen stays: the next arrow would skip a scene.
            return;
        }

        GameManager_2 manager = Instance;
        GameSceneDataScriptable? registry = manager.gameSceneData;
        if (registry == null || registry.gameScenesData.Count == 0)
        {
            Log.Error("The scene registry lists no game scenes: there is no next or previous scene.");
            return;
        }

        GameSceneData current = manager.currentSceneData;
        GameSceneData entry = next
            ? registry.GetNextGameSceneData(current.sceneID, current.sceneName)
            : registry.GetPreviousGameSceneData(current.sceneID, current.sceneName);
        var config = new JsonObject { ["createMode"] = false, ["sceneId"] = entry.sceneID };
        manager.currentSceneData.sceneID = entry.sceneID;
        manager.currentSceneData.sceneName = entry.sceneName;
        builder.LoadScene(entry.sceneName, config);
    }

    private static string LocalizedText(string key, string defaultText)
    {
        PluginManager? root = PluginManager.Get($"the localized text '{key}'");
        return root != null && root.Localization is not null ? root.Localization.GetText(key, defaultText) : defaultText;
    }

    private static void ShowConsentDialog()
    {
        PluginManager? root = PluginManager.Get("the consent dialog");
        if (root != null && root.UI is not null)
        {
            root.UI.showConsentDialog(null);
        }
    }

    private static UIManager DialogsService()
    {
        PluginManager? root = PluginManager.Get("the services' dialog manager (a new one stands in)");
        return root != null && root.UI is not null ? root.UI : new UIManager();
    }
}
