using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin.Ads;
using QuabPlugin.Localization.CSV;
using QuabPlugin.MoreApps;
using QuabPlugin.UI;
using QuabPlugin.WebView;

namespace QuabPlugin
{
    /// <summary>
    /// The services root: the first one made keeps itself across scenes and builds the plugin's services
    /// in a fixed order; a later copy destroys itself before building anything. Its services are reached
    /// through <see cref="Instance"/>; code that may run without a root asks <see cref="Get"/>.
    /// </summary>
    public class PluginManager : Component
    {
        public const float version = 1.1f;

        /// <summary>The name of the persistent object carrying the rate-us timer.</summary>
        public const string LovingTheGameName = "LovingTheGame";

        private static readonly WorldStatic<PluginManager?> InstanceSlot = new(() => null);
        private static readonly WorldStatic<bool> DebugBuildSlot = new(() => false);

        [NonSerialized]
        protected bool isReady;

        /// <summary>The component beside the root holding the dialog templates and the localization table.</summary>
        [NonSerialized]
        public PluginResources? Resources;

        [NonSerialized]
        public LocalizationManager? Localization;

        [NonSerialized]
        public UIManager? UI;

        [NonSerialized]
        public AdManager? AdManager;

        [NonSerialized]
        public PlayerInfo? PlayerInfo;

        [NonSerialized]
        public WebViewManager? WebView;

        [NonSerialized]
        public MoreAppsThumb? MoreAppsThumb;

        [NonSerialized]
        public LovingTheGame? LovingTheGame;

        /// <summary>Raised on the frame loop when the promoted page's web view was closed.</summary>
        public event Action<bool>? webViewClosed;

        public static PluginManager? Instance
        {
            get => InstanceSlot.Value;
            protected set => InstanceSlot.Value = value;
        }

        public static bool IsDebugBuild => DebugBuildSlot.Value;

        /// <summary>True while the services root stands with its services built.</summary>
        public static bool IsReady => World.CurrentOrNull is not null && Instance != null && Instance.isReady;

        public PlayIsles.Engine.Assets.TextAsset? LocalizationTable => Resources != null ? Resources.Localization : null;

        /// <summary>
        /// The services root, or none with one warning line naming what is skipped for want of it (a scene
        /// started on its own, without the start-up scene that carries the root).
        /// </summary>
        public static PluginManager? Get(string purpose)
        {
            PluginManager? root = Instance;
            if (root != null)
            {
                return root;
            }

            PlayIsles.Engine.Log.Warning($"There is no services root: {purpose} is skipped.");
            return null;
        }

        /// <summary>The first canvas of the loaded scenes, or none.</summary>
        public static Canvas? FetchCanvas() => World.Current.FindFirst<Canvas>();

        /// <summary>Runs the action at once on a routine of the root that ends one frame later.</summary>
        public void RunForOneFrame(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            StartRoutine(RunThenWait(action));
        }

        /// <summary>A new asset-bundle loader for bundles under <paramref name="uri"/>.</summary>
        public static AssetManager GetAssetManager(string uri) => new(uri);

        public void Log(string message) => _ = message;

        protected override void OnCreate()
        {
            DebugBuildSlot.Value = World.App.IsDebug;
            PluginManager? current = Instance;
            if (current != null && current != this)
            {
                Destroy(Node);
                return;
            }

            Instance = this;
            World.KeepAcrossScenes(Node);
            Resources = GetComponent<PluginResources>();

            // The advertising part of the mobile-services package is started by the ad service, once the
            // player has agreed to the terms.
            Localization = new LocalizationManager();
            UI = new UIManager();
            AdManager = new AdManager();
            PlayerInfo = PlayerInfo.GetPlayerInfo();
            WebView = new WebViewManager();

            // The player closing the page is a close like any other: the thumb comes back with a new pick.
            WebView.webViewClosed += RelayWebViewClosed;
            MoreAppsThumb = new MoreAppsThumb();

            SceneNode timer = World.CreateNode(LovingTheGameName);
            LovingTheGame = timer.AddComponent<LovingTheGame>();
            World.KeepAcrossScenes(timer);
            isReady = true;
        }

        protected override void OnUpdate()
        {
            if (MoreAppsThumb is not null && MoreAppsThumb.moreAppsClose)
            {
                MoreAppsThumb.moreAppsClose = false;
                webViewClosed?.Invoke(true);
            }
        }

        private void RelayWebViewClosed(bool status) => webViewClosed?.Invoke(status);

        protected override void OnDestroy()
        {
            if (Instance == this)
            {
                Instance = null;
            }
        }

        private static IEnumerator RunThenWait(Action action)
        {
            action();
            yield return null;
        }
    }
}
