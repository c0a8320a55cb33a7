using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

namespace QuabPlugin.MoreApps
{
    /// <summary>
    /// A sign in a scene that is tapped, never dragged: it opens the maker's other app's store page with
    /// the selection screen's referral, behind the parental gate. Left empty, the address and the
    /// referral come from the settings.
    /// </summary>
    public class URLRedirect : IObject
    {
        public string UrlToRedirect = string.Empty;
        public string refferrral = string.Empty;

        [NonSerialized]
        public string fullURL = string.Empty;

        public override void Init()
        {
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            string store = string.IsNullOrEmpty(UrlToRedirect) ? QuabPluginConfig.Settings.PROMOTED_APP_STORE_URL : UrlToRedirect;
            string referral = string.IsNullOrEmpty(refferrral) ? PromotionLinks.Referral(PromotionLinks.SelectionScreenCampaign) : refferrral;
            if (!QuabPluginConfig.IsConfigured(store, nameof(QuabPluginSettings.PROMOTED_APP_STORE_URL), "The store sign"))
            {
                return true;
            }

            fullURL = store + referral;
            Log.Debug(fullURL);
            PromotionLinks.OpenBehindGate(fullURL, "store sign's");
            return true;
        }
    }
}
