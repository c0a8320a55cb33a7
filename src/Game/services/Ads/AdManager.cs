using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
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

        /// <summary>Raised on the frame loop when a shown interstitial was closed: network, location.</summary>
        public event Action<string, string>? InterstitialClosed;

        /// <summary>The package network that needs a pause before the game answers on the iPhone platform.</summary>
        public const string DelayedNetwork = "network-a";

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
            NativeBridge.Current.Listen(MobileServices.InterstitialCompleted, OnInterstitialCompleted);
            MobileServices.InitializeNonPersonalized();
            MobileServices.RequestInterstitial();
        }
    

        /// <summary>
        /// Shows the interstitial when one is ready; the callback runs once the advert was closed.
        /// With none ready (or before consent) nothing shows, the callback is dropped and none is returned.
        /// </summary>
        public AdStatus? ShowInterstitialAd(Action? callback)
        {
            interstitialAdCallback = null;
            if (!IsStarted)
            {
                return null;
            }

            if (!MobileServices.IsInterstitialReady())
            {
                MobileServices.RequestInterstitial();
                return null;
            }

            Log.Debug("Showing Interstitial");
            interstitialAdCallback = callback;
            MobileServices.ShowInterstitial();
            MobileServices.RequestInterstitial();
            var status = new AdStatus();
            void Closed(string network, string location)
            {
                InterstitialClosed -= Closed;
                status.OnInterstitialClosed(network, location);
            }

            InterstitialClosed += Closed;
            return status;
        }

        public void InterstitialAdCompletedHandler(string network, string location)
        {
            Log.Debug("Interstitial ad has been closed.");
            InterstitialClosed?.Invoke(network, location);
            PluginManager? root = PluginManager.Get("answering the closed advert");
            if (root)
            {
                root!.StartRoutine(Delay(GetPopupDelayTime(network), RunCallbackOnce));
            }
        }

        /// <summary>The pause before the game answers a closed advert: only one network on the iPhone platform needs one.</summary>
        public static float GetPopupDelayTime(string network) =>
            World.Current.App.PlatformName == "IPhonePlayer" && network == DelayedNetwork ? 0.5f : 0f;

        private static IEnumerator Delay(float time, Action? action)
        {
            if (time < 0f || action is null)
            {
                yield break;
            }

            yield return time > 0f ? Wait.Seconds(time) : null;
            action();
        }

        private void RunCallbackOnce()
        {
            Action? callback = interstitialAdCallback;
            interstitialAdCallback = null;
            callback?.Invoke();
        }

        private void OnInterstitialCompleted(NativeCallback callback) =>
            InterstitialAdCompletedHandler(callback.Argument<string>(0) ?? string.Empty, callback.Argument<string>(1) ?? string.Empty);
    }
}
