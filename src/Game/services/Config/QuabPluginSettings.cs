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
    }
}
