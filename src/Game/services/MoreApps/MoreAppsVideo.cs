using System.Numerics;
using System.Xml;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace QuabPlugin.MoreApps
{
    /// <summary>
    /// The video panel: it plays the promotional video of a random entry of the video list and, clicked,
    /// opens that entry's store link behind the parental gate. It stays hidden while offline, without a
    /// configured list, or when no entry's video can be prepared.
    /// </summary>
    public class MoreAppsVideo : Component, IPointerClickHandler
    {
        public Texture? vidTexture;

        [NonSerialized]
        public XmlDocument? xmlDoc;

        [NonSerialized]
        public List<URL> URL = [];

        [NonSerialized]
        public int CurrentPlaying;

        [NonSerialized]
        public bool InternetON;

        [NonSerialized]
        public string ReferalID = string.Empty;

        [NonSerialized]
        private Label? title;

        [NonSerialized]
        private Image? rawImage;

        [NonSerialized]
        private VideoPlayer? player;

        [NonSerialized]
        private Sprite? videoSprite;

        [NonSerialized]
        private bool shown;

        /// <summary>The entry now shown, or none.</summary>
        public URL? Current => CurrentPlaying >= 0 && CurrentPlaying < URL.Count ? URL[CurrentPlaying] : null;

        public void OnPointerClick(PointerEvent pointerEvent) => Clicked();

        /// <summary>The panel's click: the current entry's store link behind the parental gate.</summary>
        public void Clicked()
        {
            URL? entry = Current;
            if (entry is not null && shown)
            {
                PromotionLinks.OpenBehindGate(entry.AppLink, "promoted video's");
            }
        }

        protected override void OnCreate()
        {
            ReferalID = PromotionLinks.Referral(PromotionLinks.SmallVideoCampaign);
            title = GetComponentInChildren<Label>(includeInactive: true);
            rawImage = GetComponentInChildren<Image>(includeInactive: true);
            player = GetComponentInChildren<VideoPlayer>(includeInactive: true);
            HideChildren();
            if (player != null)
            {
                player.Node.SetActive(true);
                player.ErrorReceived += OnVideoError;
            }

            if (rawImage != null)
            {
                rawImage.Color = new Color(1f, 1f, 1f, 0f);
            }

            InternetON = World.Device.IsInternetReachable
                && QuabPluginConfig.IsConfigured(QuabPluginConfig.VIDEO_XML_URL, nameof(QuabPluginConfig.VIDEO_XML_URL), "The promotion video");
            if (InternetON)
            {
                StartRoutine(Download());
            }
            else
            {
                HideChildren();
            }
        }

        protected override void OnUpdate()
        {
            if (shown || player == null || !player.IsPrepared)
            {
                return;
            }

            shown = true;
            ShowChildren();
            if (rawImage != null)
            {
                rawImage.Color = Color.White;
                if (vidTexture != null)
                {
                    if (videoSprite == null)
                    {
                        videoSprite = new Sprite(vidTexture, new Rect(0f, 0f, vidTexture.Width, vidTexture.Height), new Vector2(0.5f, 0.5f), name: "PromotionVideo");
                    }

                    rawImage.Sprite = videoSprite;
                }
            }

            player.Play();
        }

        protected override void OnDestroy()
        {
            if (player != null)
            {
                player.ErrorReceived -= OnVideoError;
            }
        }

        private System.Collections.IEnumerator Download()
        {
            WebRequest request = World.Web.GetBytes(QuabPluginConfig.VIDEO_XML_URL);
            yield return request;
            if (!request.IsSuccess)
            {
                Log.Warning("The promotion video list could not be fetched: " + request.Error);
                yield break;
            }

            xmlDoc = PromotionXml.Parse(request.Bytes, "from " + request.Url);
            if (xmlDoc is null)
            {
                yield break;
            }

            URL = [];
            foreach (XmlNode element in xmlDoc.SelectNodes("LOAD/Link")!)
            {
                string? name = PromotionXml.Attribute(element, "AppName", "promotion video list");
                string? video = PromotionXml.Attribute(element, "VideoLink", "promotion video list");
                string? store = PromotionXml.Attribute(element, "AppLink", "promotion video list");
                if (name is not null && video is not null && store is not null)
                {
                    URL.Add(new QuabPlugin.MoreApps.URL { AppName = name, VideoLink = video, AppLink = store + ReferalID });
                }
            }

            PrepareVideo();
        }

        /// <summary>Picks a random entry and prepares its video; an entry whose video cannot start is dropped and another tried.</summary>
        private void PrepareVideo()
        {
            while (URL.Count > 0)
            {
                CurrentPlaying = World.Random.Range(0, URL.Count);
                URL entry = URL[CurrentPlaying];
                if (player == null || !IsVideoAddress(entry.VideoLink))
                {
                    Log.Warning("VideoLink error: " + entry.VideoLink);
                    URL.RemoveAt(CurrentPlaying);
                    continue;
                }

                if (title != null)
                {
                    title.Text = entry.AppName;
                }

                player.Url = entry.VideoLink;
                player.Prepare();
                return;
            }

            CurrentPlaying = -1;
            Log.Warning("Ganda XML: the promotion video list has no video to play.");
        }

        private void OnVideoError(VideoPlayer failed, string reason)
        {
            URL? entry = Current;
            Log.Warning("VideoLink error: " + reason);
            if (entry is null || shown)
            {
                return;
            }

            URL.Remove(entry);
            PrepareVideo();
        }

        private static bool IsVideoAddress(string url) =>
            Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

        private void HideChildren()
        {
            foreach (SceneNode child in Node.Children)
            {
                child.SetActive(false);
            }
        }

        private void ShowChildren()
        {
            foreach (SceneNode child in Node.Children)
            {
                child.SetActive(true);
            }
        }
    }
}
