using System.Collections;
using System.Numerics;
using System.Xml;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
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
    public class MoreAppsThumb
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

        /// <summary>After the web view was closed from the page, the thumb is shown again while the internet answers.</summary>
        public void WebViewClosed(bool status)
        {
            if (status && world.Device.IsInternetReachable)
            {
                DisplayMoreAppsThumb(canvas, buildIndex);
            }
        }

        /// <summary>
        /// The web view's question before it loads an address, asked on the native thread: the page itself
        /// loads; any other address closes the web view and, unless it is the page's way back, is opened in
        /// the system browser behind the parental gate on the frame loop.
        /// </summary>
        public string? RedirectURL(string url)
        {
            if (url is not null && string.Equals(url, webviewPageUrl, StringComparison.Ordinal))
            {
                return url;
            }

            if (url is not null && !url.Contains(BackMarker, StringComparison.Ordinal))
            {
                world.MainThread.Enqueue(() => OpenTarget(url));
            }

            CloseWebView();
            return null;
        }

        /// <summary>Closes the web view; the services root reports the close on the next frame.</summary>
        public void CloseWebView()
        {
            WebViewManager? view = webView;
            if (view is not null)
            {
                using (world.Enter())
                {
                    view.closeWebView();
                }
            }

            moreAppsClose = true;
        }

        /// <summary>The entry at the stored pool position: the first whose priority is the one drawn there; none without a list.</summary>
        public XmlContent? GetXmlContent()
        {
            if (xmlContents.Count == 0 || totalDisplay <= 0 || priorities.Length == 0)
            {
                return null;
            }

            Preferences preferences = world.Preferences;
            int index = preferences.GetInt(IndexKey, 0);
            if (index >= totalDisplay || index < 0)
            {
                preferences.SetInt(IndexKey, 0);
                preferences.Save();
                index = 0;
            }

            int wanted = priorities[index];
            foreach (XmlContent content in xmlContents)
            {
                if (content.priority == wanted)
                {
                    return content;
                }
            }

            return null;
        }

        /// <summary>
        /// True for a version as the server writes one: at most <see cref="MaxVersionLength"/> characters of
        /// digits in dot-separated groups ("3", "1.0.12"), blanks around them allowed (they still count as a
        /// change, as any other difference does).
        /// </summary>
        public static bool IsVersionText(string? text)
        {
            if (text is null || text.Length > MaxVersionLength)
            {
                return false;
            }

            string trimmed = text.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '.' || trimmed[^1] == '.' || trimmed.Contains("..", StringComparison.Ordinal))
            {
                return false;
            }

            foreach (char c in trimmed)
            {
                if (!char.IsAsciiDigit(c) && c != '.')
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>The weighted pool: each entry's priority written that many times, in list order, then shuffled.</summary>
        public void InitializePrioritiesArray()
        {
            priorities = new int[totalDisplay];
            int slot = 0;
            foreach (XmlContent content in xmlContents)
            {
                for (int i = 0; i < content.priority; i++)
                {
                    priorities[slot++] = content.priority;
                }
            }

            RandomSource random = world.Random;
            for (int j = 0; j < priorities.Length; j++)
            {
                int r = random.Range(j, priorities.Length);
                (priorities[j], priorities[r]) = (priorities[r], priorities[j]);
            }
        }

        /// <summary>
        /// Reads the "LOAD/Img" entries of the list. A missing attribute or a number that does not read
        /// stops the reading (no thumb this run); an entry whose scale is not a positive finite number is
        /// skipped; priorities are kept within [0, 100].
        /// </summary>
        public void DownloadXmlContents()
        {
            xmlContents = [];
            totalDisplay = 0;
            priorities = [];
            if (xmlDoc is null)
            {
                return;
            }

            var read = new List<XmlContent>();
            int total = 0;
            foreach (XmlNode element in xmlDoc.SelectNodes("LOAD/Img")!)
            {
                XmlContent? content = ReadEntry(element);
                if (content is null)
                {
                    Log.Warning("The promotion list's entries could not be read: no thumb is shown.");
                    return;
                }

                if (!float.IsFinite(content.scale) || content.scale <= 0f)
                {
                    Log.Warning($"The promotion entry \"{content.buttonClickLink}\" has no usable scale ({content.scale}): it is skipped.");
                    continue;
                }

                total += content.priority;
                read.Add(content);
            }

            xmlContents = read;
            totalDisplay = total;
            InitializePrioritiesArray();
        }

        /// <summary>True when <paramref name="directory"/> holds a file of that name; a missing directory is made and answers false.</summary>
        public bool IsFilePresent(string fileToSearch, string directory) => CacheFiles.IsPresent(fileToSearch, directory);

        /// <summary>Up to three distinct strip entries, drawn at random (fewer when the strip has fewer).</summary>
        public int[] GetIconArray()
        {
            int count = Math.Min(3, xmlContentBottoms.Count);
            var picks = new int[count];
            RandomSource random = world.Random;
            for (int i = 0; i < count; i++)
            {
                int pick;
                do
                {
                    pick = random.Range(0, xmlContentBottoms.Count);
                }
                while (Array.IndexOf(picks, pick, 0, i) >= 0);
                picks[i] = pick;
            }

            return picks;
        }

        /// <summary>1 + 2 + … + <paramref name="value"/> for a value of at least 1; the value itself otherwise.</summary>
        public static int GetSummation(int value) => value >= 1 ? value * (value + 1) / 2 : value;

        /// <summary>Kept for the strip's buttons; the strip opens nothing of its own.</summary>
        public void OpenWebView()
        {
        }

        /// <summary>Kept for the strip's buttons; the strip opens nothing of its own.</summary>
        public void MoreAppsBottomClicked(string url) => _ = url;

        public IEnumerator DownloadAndDisplayThumb()
        {
            while (!readyToDisplay)
            {
                Log.Debug("readyToDisplay = " + readyToDisplay);
                if (downloading)
                {
                    yield return null;
                }
                else
                {
                    yield return DownloadData();
                }
            }

            XmlContent? content = GetXmlContent();
            if (content is null)
            {
                yield break;
            }

            yield return DownloadSprite(content);
            if (canvas == null || world.Scenes.ActiveScene.BuildIndex != buildIndex)
            {
                yield break;
            }

            if (moreAppButton == null)
            {
                CreateThumb(canvas!);
            }

            DisplayThumb();
        }

        public IEnumerator DownloadData()
        {
            downloading = true;
            try
            {
                yield return IsVersionIncreased();
                if (versionIncreased)
                {
                    DeleteCacheFolders();
                }

                yield return DownloadXmlData();
            }
            finally
            {
                downloading = false;
                readyToDisplay = true;
            }
        }

        public IEnumerator IsVersionIncreased()
        {
            if (!QuabPluginConfig.IsConfigured(QuabPluginConfig.VERSION_URL, nameof(QuabPluginConfig.VERSION_URL), "The promotion list's version check"))
            {
                yield break;
            }

            WebRequest request = world.Web.GetText(QuabPluginConfig.VERSION_URL);
            yield return request;
            if (!request.IsSuccess)
            {
                Log.Warning("Error: the promotion list's version could not be fetched: " + request.Error);
                yield break;
            }

            string versionInfo = request.Text;
            if (!IsVersionText(versionInfo))
            {
                string shown = versionInfo.Length > MaxVersionLength ? versionInfo[..MaxVersionLength] + "…" : versionInfo;
                Log.Warning($"The promotion list's version \"{shown}\" ({versionInfo.Length} characters) is not a short version number: it is ignored.");
                yield break;
            }

            Preferences preferences = world.Preferences;
            string currentVersion = preferences.GetString(VersionKey, DefaultVersion);
            Log.Debug("versionInfo = " + versionInfo + " currentVersion = " + currentVersion);
            if (string.Equals(versionInfo, currentVersion, StringComparison.Ordinal))
            {
                yield break;
            }

            Log.Debug("version not matched - download xml");
            preferences.SetString(VersionKey, versionInfo);
            preferences.Save();
            versionIncreased = true;
        }

        public IEnumerator DownloadXmlData()
        {
            string folder = XmlFolderPath;
            string file = folder + "/" + XmlFileName;
            xmlDoc = null;
            if (IsFilePresent(XmlFileName, folder))
            {
                xmlDoc = LoadCachedList(file);
            }

            if (xmlDoc is null)
            {
                WebRequest request = world.Web.GetBytes(QuabPluginConfig.XML_URL);
                yield return request;
                if (!request.IsSuccess)
                {
                    Log.Warning("Error: the promotion list could not be fetched: " + request.Error);
                    yield break;
                }

                XmlDocument? fetched = PromotionXml.Parse(request.Bytes, "from " + request.Url);
                if (fetched is null)
                {
                    yield break;
                }

                CacheFiles.Write(folder, XmlFileName, request.Bytes);
                xmlDoc = fetched;
            }

            xmlReady = true;
            DownloadXmlContents();
        }

        public IEnumerator DownloadSprite(XmlContent xmlContent)
        {
            ArgumentNullException.ThrowIfNull(xmlContent);
            WebRequest request = world.Web.GetTexture(xmlContent.buttonDownloadLink);
            yield return request;
            if (!request.IsSuccess || request.Texture == null)
            {
                Log.Warning("error = " + request.Error);
                yield break;
            }

            Texture texture = request.Texture!;
            if (buttonThumbSprite != null && buttonThumbSprite.Texture != texture)
            {
                world.Destroy(buttonThumbSprite.Texture);
                world.Destroy(buttonThumbSprite);
            }

            buttonThumbSprite = new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), Vector2.Zero, name: ThumbName);
        }

        public IEnumerator DownloadAndDisplayThumbBottom()
        {
            while (!xmlReady)
            {
                if (readyToDisplay)
                {
                    yield break;
                }

                yield return null;
            }

            yield return DownloadSpriteBottom();
            if (xmlContentBottoms.Count == 0 || canvas == null || world.Scenes.ActiveScene.BuildIndex != 1)
            {
                yield break;
            }

            new PromotionStrip(world, canvas!, ThumbsFolderPath).Show(xmlContentBottoms, GetIconArray(), MoreAppsBottomClicked);
        }

        public IEnumerator DownloadSpriteBottom()
        {
            xmlContentBottoms = [];
            if (xmlDoc is null)
            {
                yield break;
            }

            foreach (XmlNode element in xmlDoc.SelectNodes("LOAD/Icon/Bottom")!)
            {
                string? picture = PromotionXml.Attribute(element, "Imagelink", "promotion strip");
                string? page = PromotionXml.Attribute(element, "ImageClicklink", "promotion strip");
                if (picture is not null && page is not null)
                {
                    xmlContentBottoms.Add(new XmlContentBottom { buttonDownloadLink = picture, buttonClickLink = page + PromotionLinks.BottomStripReferral });
                }
            }

            string folder = ThumbsFolderPath;
            foreach (XmlContentBottom entry in xmlContentBottoms)
            {
                string? name = PromotionLinks.FileNameOf(entry.buttonDownloadLink);
                if (name is null || IsFilePresent(name, folder))
                {
                    continue;
                }

                WebRequest request = world.Web.GetBytes(entry.buttonDownloadLink);
                yield return request;
                if (!request.IsSuccess)
                {
                    Log.Warning("error = " + request.Error);
                    yield break;
                }

                CacheFiles.Write(folder, name, request.Bytes);
            }
        }

        private static void CreateFolder(string folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The cache folder \"{folder}\" could not be made: {ex.Message}");
            }
        }

        /// <summary>The cached list, or none when it does not read: then the file is deleted, so the list is fetched anew.</summary>
        private static XmlDocument? LoadCachedList(string file)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The cached promotion list \"{file}\" could not be read: {ex.Message}");
                return null;
            }

            XmlDocument? document = PromotionXml.Parse(data, "cached in \"" + file + "\"");
            if (document is null)
            {
                CacheFiles.Discard(file, "promotion list");
            }

            return document;
        }

        private static XmlContent? ReadEntry(XmlNode element)
        {
            const string list = "promotion list";
            string? priorityText = PromotionXml.Attribute(element, "priority", list);
            string? scaleText = PromotionXml.Attribute(element, "scale", list);
            string? align = PromotionXml.Attribute(element, "Align", list);
            string? picture = PromotionXml.Attribute(element, "Imagelink", list);
            string? page = PromotionXml.Attribute(element, "ImageClicklink", list);
            if (priorityText is null || scaleText is null || align is null || picture is null || page is null)
            {
                return null;
            }

            int? priority = PromotionXml.Priority(priorityText);
            float? scale = PromotionXml.Decimal(scaleText, "scale");
            if (priority is null || scale is null)
            {
                return null;
            }

            return new XmlContent { priority = priority.Value, scale = scale.Value, align = align, buttonDownloadLink = picture, buttonClickLink = page };
        }

        private static bool TryAlignment(string align, out Vector2 point)
        {
            switch (align)
            {
                case "bottomright":
                    point = new Vector2(1f, 0f);
                    return true;
                case "topright":
                    point = new Vector2(1f, 1f);
                    return true;
                case "bottomleft":
                    point = new Vector2(0f, 0f);
                    return true;
                case "topleft":
                    point = new Vector2(0f, 1f);
                    return true;
                default:
                    point = default;
                    return false;
            }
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

        /// <summary>
        /// The thumb's tap: past the parental gate, the entry's page in the web view, which asks
        /// <see cref="RedirectURL"/> before every address.
        /// </summary>
        private void OpenPage()
        {
            string? page = webviewPageUrl;
            if (!PromotionLinks.IsOpenable(page))
            {
                Log.Warning($"The promoted page \"{page}\" is not an https address: it is not opened.");
                return;
            }

            PluginManager? root = PluginManager.Get("the promoted page");
            if (root == null || root.WebView is null || root.UI is null || gating)
            {
                return;
            }

            WebViewManager view = root.WebView;
            gating = true;
            root.UI.PassGate(
                () =>
                {
                    gating = false;

                    // The list may have been drawn again while the gate stood: the page shown is the one tapped.
                    webviewPageUrl = page;
                    webView = view;
                    view.loadWebView(page!, RedirectURL, link => Log.Debug("link = " + link));
                },
                () => gating = false);
        }

        /// <summary>The chosen address without the storage host's label, behind the gate.</summary>
        private void OpenTarget(string url)
        {
            string label = QuabPluginConfig.Settings.STORAGE_HOST_LABEL;
            targetUrl = string.IsNullOrEmpty(label) ? url : url.Replace(label + ".", string.Empty, StringComparison.Ordinal);
            PromotionLinks.OpenBehindGate(targetUrl, "promoted app's");
        }

        private void DeleteCacheFolders()
        {
            if (!Directory.Exists(localMoreAppsPath))
            {
                return;
            }

            foreach (string folder in Directory.EnumerateDirectories(localMoreAppsPath))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The old promotion cache \"{folder}\" could not be deleted: {ex.Message}");
                }
            }
        }
    }
}
