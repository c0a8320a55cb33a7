namespace QuabPlugin.MoreApps
{
    /// <summary>
    /// The cross-promotion corner thumb. Its list comes from <see cref="QuabPluginConfig.XML_URL"/>; with no
    /// address configured the promotion is off and nothing is fetched.
    /// </summary>
    public class MoreAppsThumb
    {
        /// <summary>Set from the native web view's thread when the promoted page was closed; the root relays it.</summary>
        public volatile bool moreAppsClose;

        public MoreAppsThumb()
        {
            IsEnabled = QuabPluginConfig.IsConfigured(QuabPluginConfig.XML_URL, nameof(QuabPluginConfig.XML_URL), "Cross-promotion");
        }

        public bool IsEnabled { get; }
    }
}
