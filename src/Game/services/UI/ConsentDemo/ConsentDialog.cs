using System.Globalization;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin.Ads;
using QuabPlugin.Localization.CSV;

namespace QuabPlugin.UI.ConsentDemo
{
    /// <summary>
    /// The first-run consent dialog: the player agrees to the terms of service and the privacy policy.
    /// Agreeing records "CONSENT_AGREEMENT", withdraws consent to personalised adverts and lets the ad
    /// service start. The confirm button works only while the agreement toggle is on.
    /// </summary>
    public class ConsentDialog : Component
    {
        public const string CONSENT_AGREEMENT = "CONSENT_AGREEMENT";

        /// <summary>Seconds the hidden dialog stays before it is destroyed.</summary>
        public const float DestroyDelay = 1f;

        [NonSerialized]
        public Action? action;

        public Toggle? privacyPolicy;

        /// <summary>The tick shown inside the agreement toggle while it is on.</summary>
        public SceneNode? privacyPolicyCheck;
        public Toggle? personalized;
        public Toggle? nonPersonalized;
        public Toggle? currentOn;
        public Toggle? currentOff;
        public Button? confirmButton;
        public Label? privacyPolicyText;
        public Label? termsConditions;
        public Label? readAndAgree;
        public Label? confirm;

        /// <summary>True once the player agreed, on any run: only the key's presence counts.</summary>
        public static bool IsConsentAgreed => World.Current.Preferences.HasKey(CONSENT_AGREEMENT);

        /// <summary>The confirm button: records the agreement, withdraws personalised adverts, starts the adverts, closes.</summary>
        public void AcceptedTermsAndConditions()
        {
            if (privacyPolicy != null && !privacyPolicy.IsOn)
            {
                Log.Debug("The terms are not agreed to: the agreement toggle is off.");
                return;
            }

            Preferences preferences = World.Preferences;
            preferences.SetString(CONSENT_AGREEMENT, DateTime.MinValue.ToString("o", CultureInfo.InvariantCulture));
            preferences.Save();
            MobileServices.WithdrawPersonalizedConsent();
            PluginManager? root = PluginManager.Get("starting the adverts after consent");
            if (root != null && root.AdManager is not null)
            {
                root.AdManager.OnConsentGiven();
            }

            action?.Invoke();
            Node.SetActive(false);
            Destroy(Node, DestroyDelay);
        }

        /// <summary>The privacy-policy link, behind the parental gate; off while no address is configured.</summary>
        public void OpenPrivacyPolicyLink()
        {
            string url = QuabPluginConfig.PRIVACY_POLICY_URL;
            if (!QuabPluginConfig.IsConfigured(url, nameof(QuabPluginConfig.PRIVACY_POLICY_URL), "The privacy-policy link"))
            {
                return;
            }

            PluginManager? root = PluginManager.Get("the privacy-policy link");
            if (root == null || root.UI is null)
            {
                return;
            }

            RandomSource random = World.Random;
            int num1 = random.Range(0, 9);
            int num2 = random.Range(0, 9);
            AppInfo app = World.App;
            root.UI.showParentalDialog(num1, num2, passed =>
            {
                if (passed)
                {
                    app.OpenUrl(url);
                }
            });
        }

        /// <summary>The personalised / non-personalised pair: exactly one is on, and the one on cannot be switched off directly.</summary>
        public void OnToggleChanged(bool newValue)
        {
            if (currentOn == null || currentOff == null)
            {
                return;
            }

            if (!newValue)
            {
                currentOn.SetIsOnWithoutNotify(true);
                return;
            }

            if (currentOff.IsOn)
            {
                (currentOn, currentOff) = (currentOff, currentOn);
            }

            if (currentOff.IsOn)
            {
                currentOff.SetIsOnWithoutNotify(false);
            }
        }

        protected override void OnStart()
        {
            PluginManager? root = PluginManager.Get("localizing the consent dialog");
            LocalizationManager? localization = root != null ? root.Localization : null;
            global::Lorvik.UI.LocalizedText.Localize(privacyPolicyText, localization, "privacy_policy", "Privacy Policy");
            global::Lorvik.UI.LocalizedText.Localize(termsConditions, localization, "terms_of_service", "Please read our <color=blue> Terms of Service and Privacy Policy</color>.");
            global::Lorvik.UI.LocalizedText.Localize(readAndAgree, localization, "read_and_agree", "I have read and agree to the terms of service and privacy policy.");
            global::Lorvik.UI.LocalizedText.Localize(confirm, localization, "confirm", "Confirm");
            if (privacyPolicy != null)
            {
                privacyPolicy.SetIsOnWithoutNotify(IsConsentAgreed);
                privacyPolicy.OnValueChanged.AddListener(_ => UpdateConfirmButton());
            }

            UpdateConfirmButton();
        }

        private void UpdateConfirmButton()
        {
            if (privacyPolicyCheck != null && privacyPolicy != null)
            {
                privacyPolicyCheck.SetActive(privacyPolicy.IsOn);
            }

            if (confirmButton != null)
            {
                confirmButton.Interactable = privacyPolicy == null || privacyPolicy.IsOn;
            }
        }
    }
}
