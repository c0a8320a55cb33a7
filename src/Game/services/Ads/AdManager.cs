using PlayIsles.Engine;
using QuabPlugin.UI.ConsentDemo;

namespace QuabPlugin.Ads
{
    /// <summary>
    /// Full-screen interstitial adverts of the mobile-services package. Nothing of the advertising part
    /// runs before the player agreed to the terms: the package is started and the first advert preloaded
    /// when the manager is made with consent on record, or later when consent is given.
    /// </summary>
    public class AdManager
    {
        [NonSerialized]
        public Action? interstitialAdCallback;

        public AdManager()
        {
            if (ConsentDialog.IsConsentAgreed)
            {
                StartAdverts();
            }
            else
            {
                Log.Debug("Adverts wait for the player's consent.");
            }
        }

        /// <summary>True once the package was started and an advert asked for.</summary>
        public bool IsStarted { get; private set; }

        /// <summary>Consent was just given: start the adverts now (once).</summary>
        public void OnConsentGiven() => StartAdverts();

        private void StartAdverts()
        {
            if (IsStarted)
            {
                return;
            }

            IsStarted = true;
            MobileServices.InitializeNonPersonalized();
            MobileServices.RequestInterstitial();
        }
    }
}
