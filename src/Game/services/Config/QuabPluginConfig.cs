using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace QuabPlugin
{
    /// <summary>
    /// The services plugin's settings. The endpoint values come from the world's
    /// <see cref="QuabPluginSettings"/> (the content's resource, or one set with <see cref="Use"/>);
    /// none is built in.
    /// </summary>
    public static class QuabPluginConfig
    {
        public const string LOCALIZATION_FILE = "testFile";
        public const bool isEditMode = true;

        private static readonly WorldStatic<QuabPluginSettings?> SettingsSlot = new(() => null);
        private static readonly WorldStatic<HashSet<string>> ReportedOff = new(() => new HashSet<string>(StringComparer.Ordinal));

        public static string XML_URL => Settings.XML_URL;

        public static string VERSION_URL => Settings.VERSION_URL;

        public static string VIDEO_XML_URL => Settings.VIDEO_XML_URL;

        public static string APP_STORE_URL => Settings.APP_STORE_URL;

        public static string PRIVACY_POLICY_URL => Settings.PRIVACY_POLICY_URL;

        public static string TERMS_OF_SERVICE_URL => Settings.TERMS_OF_SERVICE_URL;

        public static string FEEDBACK_URL => Settings.FEEDBACK_URL;

        public static string FEEDBACK_MAIL => Settings.FEEDBACK_MAIL;

        public static string SERVER_URL => Settings.SERVER_URL;

        public static string REFERRER_NAME => Settings.REFERRER_NAME;

        /// <summary>The settings in force: those set with <see cref="Use"/>, else the content's resource, else all empty.</summary>
        public static QuabPluginSettings Settings
        {
            get
            {
                QuabPluginSettings? settings = SettingsSlot.Value;
                if (settings == null)
                {
                    settings = LoadShipped();
                    SettingsSlot.Value = settings;
                }

                return settings;
            }
        }

        /// <summary>Replaces the settings for the rest of the run (a host option, a test).</summary>
        public static void Use(QuabPluginSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            SettingsSlot.Value = settings;
            ReportedOff.Value.Clear();
        }

        /// <summary>
        /// True with the address when <paramref name="address"/> is set; otherwise false, and the first time
        /// for each setting one log line says that <paramref name="feature"/> is off.
        /// </summary>
        public static bool IsConfigured(string address, string settingName, string feature)
        {
            if (!string.IsNullOrWhiteSpace(address))
            {
                return true;
            }

            if (ReportedOff.Value.Add(settingName))
            {
                Log.Debug($"{feature} is off: no {settingName} is configured.");
            }

            return false;
        }

        private static QuabPluginSettings LoadShipped()
        {
            ResourceStore resources = World.Current.Resources;
            QuabPluginSettings? shipped = resources.Contains(QuabPluginSettings.ResourceName) ? resources.Load<QuabPluginSettings>(QuabPluginSettings.ResourceName) : null;
            return shipped ?? new QuabPluginSettings();
        }
    }
}
