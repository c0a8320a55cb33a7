using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace QuabPlugin.MoreApps
{
    /// <summary>The globe button: the maker's other app's store page with the "globe" referral, behind the parental gate.</summary>
    public class MavoGlobeUrl : Component
    {
        public Button? mavoGlobe;

        [NonSerialized]
        private string fullUrl = string.Empty;

        /// <summary>The store address the button opens.</summary>
        public string FullUrl => fullUrl;

        protected override void OnCreate()
        {
            fullUrl = QuabPluginConfig.Settings.PROMOTED_APP_STORE_URL + PromotionLinks.Referral(PromotionLinks.GlobeCampaign);
            mavoGlobe = GetComponent<Button>();
            if (mavoGlobe != null)
            {
                mavoGlobe.OnClick.AddListener(Open);
            }
        }

        private void Open()
        {
            if (QuabPluginConfig.IsConfigured(QuabPluginConfig.Settings.PROMOTED_APP_STORE_URL, nameof(QuabPluginSettings.PROMOTED_APP_STORE_URL), "The globe button"))
            {
                PromotionLinks.OpenBehindGate(fullUrl, "globe button's");
            }
        }
    }
}
