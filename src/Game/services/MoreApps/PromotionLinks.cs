using System.Net;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin.MoreApps
{
    /// <summary>
    /// What the cross-promotion does with addresses that come from downloaded lists or the settings: the
    /// referral suffixes, which addresses may be opened, the cache file name an address gives, and opening
    /// a store link behind the parental gate.
    /// </summary>
    public static class PromotionLinks
    {
        public const string GlobeCampaign = "globe";
        public const string SelectionScreenCampaign = "SelectionScreen";
        public const string SmallVideoCampaign = "SmallVideo";

        /// <summary>The strip's suffix names no source, only the icon style.</summary>
        public const string BottomStripReferral = "&referrer=utm_source%3D" + "%26utm_medium%3Dicon_style";

        /// <summary>The referral suffix for a campaign, naming the app's referral source.</summary>
        public static string Referral(string campaign) =>
            "&referrer=utm_source%3D" + QuabPluginConfig.REFERRER_NAME + "%26utm_campaign%3D" + campaign;

        /// <summary>
        /// True for an absolute https address; plain http only to this machine (a local test server).
        /// Anything else from a downloaded list (script, file, intent or relative addresses) is never opened.
        /// </summary>
        public static bool IsOpenable(string? url)
        {
            if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
            {
                return false;
            }

            return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri));
        }

        /// <summary>
        /// The name a downloaded file is cached under: the last segment of its address's path, unescaped;
        /// none, with a log line, when that is empty, "." or "..", or holds a separator or a character no
        /// file name may hold.
        /// </summary>
        public static string? FileNameOf(string? url)
        {
            if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
            {
                Log.Warning($"The address \"{url}\" is not an absolute address: nothing is cached for it.");
                return null;
            }

            string path = uri.AbsolutePath;
            string name = WebUtility.UrlDecode(path[(path.LastIndexOf('/') + 1)..]);
            if (!CacheFiles.IsPlainFileName(name))
            {
                Log.Warning($"The address \"{url}\" gives no usable file name (\"{name}\"): nothing is cached for it.");
                return null;
            }

            return name;
        }

        /// <summary>
        /// Opens <paramref name="url"/> in the system browser once the parental gate was passed. An address
        /// that may not be opened is logged and dropped before the gate is shown.
        /// </summary>
        public static void OpenBehindGate(string? url, string purpose)
        {
            if (!IsOpenable(url))
            {
                Log.Warning($"The {purpose} address \"{url}\" is not an https address: it is not opened.");
                return;
            }

            PluginManager? root = PluginManager.Get("the parental gate in front of the " + purpose);
            if (root == null || root.UI is null)
            {
                return;
            }

            AppInfo app = World.Current.App;
            root.UI.PassGate(() => app.OpenUrl(url!));
        }

        private static bool IsLoopback(Uri uri) =>
            uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? address) && IPAddress.IsLoopback(address));
    }
}
