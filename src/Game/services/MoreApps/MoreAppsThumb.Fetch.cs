using System.Collections;
using System.Numerics;
using System.Xml;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace QuabPlugin.MoreApps
{
    /// <summary>The cross-promotion thumb: fetching the list of promoted apps, its version and their pictures.</summary>
    public partial class MoreAppsThumb
    {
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
    }
}
