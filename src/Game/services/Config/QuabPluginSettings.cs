using PlayIsles.Engine.Assets;

namespace QuabPlugin
{
    /// <summary>
    /// The addresses of the maker's services, read from the built-in resource "QuabPluginSettings" when
    /// the content ships one. Every address is empty unless configured, and an empty one turns its
    /// feature off, so nothing reaches the network that nobody set up.
    /// </summary>
    public class QuabPluginSettings : DataAsset
    {
        /// <summary>The built-in resource the settings are read from.</summary>
        public const string ResourceName = "QuabPluginSettings";

        public string XML_URL = string.Empty;
        public string VERSION_URL = string.Empty;
        public string VIDEO_XML_URL = string.Empty;
        public string APP_STORE_URL = string.Empty;
        public string PRIVACY_POLICY_URL = string.Empty;
        public string TERMS_OF_SERVICE_URL = string.Empty;
        public string FEEDBACK_URL = string.Empty;
        public string FEEDBACK_MAIL = string.Empty;
        public string SERVER_URL = string.Empty;
        public string REFERRER_NAME = string.Empty;

        /// <summary>The store page of the maker's other app that the globe button and the selection screen's sign open.</summary>
        public string PROMOTED_APP_STORE_URL = string.Empty;

        /// <summary>The storage host's label, removed from an address chosen inside a promoted page before it is opened.</summary>
        public string STORAGE_HOST_LABEL = string.Empty;

        /// <summary>Sites fetched in turn to tell whether the internet answers; with none the device's reachability answers.</summary>
        public string[] INTERNET_PROBE_URLS = [];

        /// <summary>
        /// An address written as null reads as none, as an empty one does; unlike an empty one it is a mistake
        /// in the file, so it gets one line, as an address of the wrong kind does.
        /// </summary>
        protected override void OnLoaded()
        {
            XML_URL = Present(XML_URL, nameof(XML_URL));
            VERSION_URL = Present(VERSION_URL, nameof(VERSION_URL));
            VIDEO_XML_URL = Present(VIDEO_XML_URL, nameof(VIDEO_XML_URL));
            APP_STORE_URL = Present(APP_STORE_URL, nameof(APP_STORE_URL));
            PRIVACY_POLICY_URL = Present(PRIVACY_POLICY_URL, nameof(PRIVACY_POLICY_URL));
            TERMS_OF_SERVICE_URL = Present(TERMS_OF_SERVICE_URL, nameof(TERMS_OF_SERVICE_URL));
            FEEDBACK_URL = Present(FEEDBACK_URL, nameof(FEEDBACK_URL));
            FEEDBACK_MAIL = Present(FEEDBACK_MAIL, nameof(FEEDBACK_MAIL));
            SERVER_URL = Present(SERVER_URL, nameof(SERVER_URL));
            REFERRER_NAME = Present(REFERRER_NAME, nameof(REFERRER_NAME));
            PROMOTED_APP_STORE_URL = Present(PROMOTED_APP_STORE_URL, nameof(PROMOTED_APP_STORE_URL));
            STORAGE_HOST_LABEL = Present(STORAGE_HOST_LABEL, nameof(STORAGE_HOST_LABEL));
            if (INTERNET_PROBE_URLS == null)
            {
                ReportNull(nameof(INTERNET_PROBE_URLS));
                INTERNET_PROBE_URLS = [];
            }
            else if (Array.IndexOf(INTERNET_PROBE_URLS, null) >= 0)
            {
                ReportNull(nameof(INTERNET_PROBE_URLS) + "[" + Array.IndexOf(INTERNET_PROBE_URLS, null) + "]");
                INTERNET_PROBE_URLS = Array.FindAll(INTERNET_PROBE_URLS, static site => site != null);
            }
        }

        private string Present(string? address, string setting)
        {
            if (address != null)
            {
                return address;
            }

            ReportNull(setting);
            return string.Empty;
        }

        private void ReportNull(string setting) =>
            World.Log.Warning($"{AssetPath ?? ResourceName}: {setting} is written as null, not as an address; it reads as none.");
    }
}
