using System.Numerics;
using System.Xml;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;
using QuabPlugin.WebView;

namespace QuabPlugin.MoreApps
{
    /// <summary>
    /// The cross-promotion corner thumb. Once per run it checks the list's version, fetches the list of
    /// promoted apps (kept in the persistent data folder until the version changes), draws one entry by
    /// priority weight and shows its downloaded picture as a square button in a corner of a canvas; a tap
    /// opens the entry's page in the web view once the parental gate was passed. Leaving that page for another address closes the web view
    /// and opens the address in the system browser once the parental gate was passed. With no
    /// <see cref="QuabPluginConfig.XML_URL"/> configured the promotion is off and nothing is fetched.
    /// </summary>
    public partial class MoreAppsThumb
    {
        public const string MoreAppsFolder = "/MoreApps";
        public const string XmlFolder = "/XmlForThumbs";
        public const string ThumbsFolder = "/Thumbs";
        public const string XmlFileName = "moreApps.xml";
        public const string VersionKey = "version";
        public const string IndexKey = "index";
        public const string DefaultVersion = "0.0";
        public const string ThumbName = "MoreApps";
        public const string BottomPanelSprite = "panel_moreApps";

        /// <summary>The longest version text kept: a version number, never a page of text.</summary>
        public const int MaxVersionLength = 32;

        /// <summary>Where the native web view answers from; the address it leaves by contains this word.</summary>
        public const string BackMarker = "back";

        private readonly World world;

        public string localMoreAppsPath;
        public XmlDocument? xmlDoc;
        public List<XmlContent> xmlContents = [];
        public int totalDisplay;
        public int[] priorities = [];
        public List<XmlContentBottom> xmlContentBottoms = [];
        public bool versionIncreased;
        public bool readyToDisplay;
        public bool xmlReady;

        /// <summary>Set from the native web view's thread when the promoted page was closed; the root relays it.</summary>
        public volatile bool moreAppsClose;

        public int buildIndex;
        public Canvas? canvas;
        public SceneNode? moreAppButton;
        public Button? moreAppButtonComp;
        public Image? moreAppButtonImage;
        public Sprite? buttonThumbSprite;

        /// <summary>The page the thumb opens; read by the web view's thread when it asks where to go.</summary>
        public volatile string? webviewPageUrl;

        /// <summary>The address the user chose inside the page, to be opened behind the gate.</summary>
        public string? targetUrl;

        private WebViewManager? webView;
        private bool gating;
        private bool downloading;
        private bool listeningForClose;

        public MoreAppsThumb()
        {
            world = World.Current;
            localMoreAppsPath = world.PersistentDataPath + MoreAppsFolder;
            IsEnabled = QuabPluginConfig.IsConfigured(QuabPluginConfig.XML_URL, nameof(QuabPluginConfig.XML_URL), "Cross-promotion");
            if (IsEnabled)
            {
                CreateFolder(localMoreAppsPath);
            }
        }

        public bool IsEnabled { get; }

        private string XmlFolderPath => localMoreAppsPath + XmlFolder;

        private string ThumbsFolderPath => localMoreAppsPath + ThumbsFolder;

        /// <summary>Shows the thumb on <paramref name="tempCanvas"/> (else the last canvas, else the first one loaded) for the scene of that build index.</summary>
        public void DisplayMoreAppsThumb(Canvas? tempCanvas, int sceneBuildIndex)
        {
            if (!IsEnabled || !UseCanvas(tempCanvas))
            {
                return;
            }

            buildIndex = sceneBuildIndex;
            Utilities.StartCoroutine(DownloadAndDisplayThumb());
        }

        /// <summary>The bottom strip of three promoted apps, shown on the home screen only.</summary>
        public void DisplayMoreAppsThumbBottom(Canvas? tempCanvas)
        {
            if (!IsEnabled || !UseCanvas(tempCanvas))
            {
                return;
            }

            Utilities.StartCoroutine(DownloadAndDisplayThumbBottom());
        }

        private bool UseCanvas(Canvas? tempCanvas)
        {
            if (tempCanvas != null)
            {
                canvas = tempCanvas;
            }
            else if (canvas == null)
            {
                canvas = PluginManager.FetchCanvas();
            }

            if (canvas == null)
            {
                Log.Warning("The promotion has no canvas to show on.");
                return false;
            }

            canvas!.RenderMode = CanvasRenderMode.ScreenOverlay;
            return true;
        }

        private void CreateThumb(Canvas on)
        {
            SceneNode node = world.CreateNode(ThumbName, on.Node);
            node.AddComponent<UiRect>();
            moreAppButtonImage = node.AddComponent<Image>();
            moreAppButtonComp = node.AddComponent<Button>();
            moreAppButton = node;
            PluginManager? root = PluginManager.Get("reshowing the promotion after its page closes");
            if (root != null && !listeningForClose)
            {
                root.webViewClosed += WebViewClosed;
                listeningForClose = true;
            }
        }

        private void DisplayThumb()
        {
            XmlContent? content = GetXmlContent();
            if (content is null || moreAppButtonComp == null || moreAppButtonImage == null)
            {
                return;
            }

            webviewPageUrl = content.buttonClickLink;
            Button button = moreAppButtonComp!;
            Image image = moreAppButtonImage!;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OpenPage);
            image.Enabled = true;
            if (buttonThumbSprite != null)
            {
                image.Sprite = buttonThumbSprite;
            }
            else
            {
                image.Enabled = false;
                button.OnClick.RemoveAllListeners();
            }

            UiRect rect = moreAppButton!.GetComponent<UiRect>()!;
            if (TryAlignment(content.align, out Vector2 corner))
            {
                rect.AnchorMin = corner;
                rect.AnchorMax = corner;
                rect.Pivot = corner;
            }

            float side = content.scale * Screen.GetSize(world).Y;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = new Vector2(side, side);
        }

    }
}
