using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin.Ads
{
    /// <summary>
    /// The platform's mobile-services package (advertising and privacy consent), reached through the
    /// native class "MobileServices". The advertising part is started once per run, only after the
    /// player agreed to the terms, and always for non-personalised adverts.
    /// </summary>
    public static class MobileServices
    {
        public const string ClassName = "MobileServices";
        public const string Initialize = "initialize";
        public const string SetPersonalizedAds = "setPersonalizedAds";
        public const string LoadInterstitial = "loadInterstitial";
    public const string IsInterstitialReadyMethod = "isInterstitialReady";
    public const string ShowInterstitialMethod = "showInterstitial";

    /// <summary>The callback the package raises when a shown interstitial was closed: network, location.</summary>
    public const string InterstitialCompleted = "interstitialCompleted";

        private static readonly WorldStatic<bool> Initialized = new(() => false);

        public static bool IsInitialized => Initialized.Value;

        private static NativeClass Package => NativeBridge.Current.GetClass(ClassName);

        /// <summary>Starts the advertising part for non-personalised adverts, once per run.</summary>
        public static void InitializeNonPersonalized()
        {
            if (Initialized.Value)
            {
                return;
            }

            Initialized.Value = true;
            Package.Call(SetPersonalizedAds, false);
            Package.Call(Initialize, false);
        }

        /// <summary>Withdraws the consent to personalised advertising.</summary>
        public static void WithdrawPersonalizedConsent() => Package.Call(SetPersonalizedAds, false);

        public static void RequestInterstitial() => Package.Call(LoadInterstitial);

    public static bool IsInterstitialReady() => Package.Call<bool>(IsInterstitialReadyMethod);

    public static void ShowInterstitial() => Package.Call(ShowInterstitialMethod);
    }
}
