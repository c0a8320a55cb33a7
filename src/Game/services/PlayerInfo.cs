using System.Globalization;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin
{
    /// <summary>
    /// The launch record, made once per run: the user id and the first, previous and current launch's
    /// time and app version, kept in the preferences. Times are written in the invariant round-trip form,
    /// so a device whose culture changes between launches still reads them back.
    /// </summary>
    public class PlayerInfo
    {
        public const string pref_userID = "userID";
        public const string pref_firstLaunchTime = "firstLaunchTime";
        public const string pref_lastLaunchTime = "lastLaunchTime";
        public const string pref_currentLaunchTime = "currentLaunchTime";
        public const string pref_firstLaunchVersion = "firstLaunchVersion";
        public const string pref_lastLaunchVersion = "lastLaunchVersion";
        public const string pref_currentLaunchVersion = "currentLaunchVersion";

        private static readonly WorldStatic<PlayerInfo?> RecordSlot = new(() => null);

        public string bundleIdentifier;
        public string userID;
        public DateTime firstLaunchTime;
        public DateTime lastLaunchTime;
        public DateTime currentLaunchTime;
        public string firstLaunchVersion;
        public string lastLaunchVersion;
        public string currentLaunchVersion;

        private PlayerInfo()
        {
            World world = World.Current;
            Preferences preferences = world.Preferences;
            string version = world.App.Version;
            DateTime now = world.Device.LocalTime;
            bundleIdentifier = world.App.Identifier;

            userID = preferences.GetString(pref_userID, string.Empty);
            if (userID.Length == 0)
            {
                userID = world.Random.NewGuid().ToString();
            }

            firstLaunchTime = ReadTime(preferences, pref_firstLaunchTime, now);
            firstLaunchVersion = ReadVersion(preferences, pref_firstLaunchVersion, version);

            // The previous launch's current values become the last launch's.
            lastLaunchTime = ReadTime(preferences, pref_currentLaunchTime, now);
            lastLaunchVersion = ReadVersion(preferences, pref_currentLaunchVersion, version);
            currentLaunchTime = now;
            currentLaunchVersion = version;

            preferences.SetString(pref_userID, userID);
            preferences.SetString(pref_firstLaunchTime, WriteTime(firstLaunchTime));
            preferences.SetString(pref_firstLaunchVersion, firstLaunchVersion);
            preferences.SetString(pref_lastLaunchTime, WriteTime(lastLaunchTime));
            preferences.SetString(pref_lastLaunchVersion, lastLaunchVersion);
            preferences.SetString(pref_currentLaunchTime, WriteTime(currentLaunchTime));
            preferences.SetString(pref_currentLaunchVersion, currentLaunchVersion);
            preferences.Save();
        }

        /// <summary>The one record of the run, made (and the launch preferences updated) on first use.</summary>
        public static PlayerInfo GetPlayerInfo()
        {
            PlayerInfo? record = RecordSlot.Value;
            if (record is null)
            {
                record = new PlayerInfo();
                RecordSlot.Value = record;
            }

            return record;
        }

        /// <summary>A form describing the device. Nothing sends it.</summary>
        public WebForm GetPlayerData()
        {
            DeviceInfo device = World.Current.Device;
            var form = new WebForm();
            form.Add("userID", userID);
            form.Add("bundleIdentifier", bundleIdentifier);
            form.Add("appVersion", currentLaunchVersion);
            form.Add("localization", device.SystemLanguage);
            form.Add("deviceModel", device.Model);
            form.Add("deviceUniqueIdentifier", device.UniqueIdentifier);
            form.Add("operatingSystem", device.OperatingSystem);
            form.Add("orientation", device.Orientation.ToString());
            form.Add("screenWidthInPixels", device.ScreenWidth.ToString(CultureInfo.InvariantCulture));
            form.Add("screenHeightInPixels", device.ScreenHeight.ToString(CultureInfo.InvariantCulture));
            form.Add("os", "android");
            return form;
        }

        /// <summary>The invariant round-trip text of a time.</summary>
        public static string WriteTime(DateTime time) => time.ToString("o", CultureInfo.InvariantCulture);

        /// <summary>
        /// A stored time: the invariant round-trip form, else any invariant form (values stored by older
        /// versions), else <paramref name="fallback"/> with one log line. Never throws.
        /// </summary>
        public static DateTime ParseTime(string? text, DateTime fallback, string key)
        {
            if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime exact))
            {
                return exact;
            }

            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime general))
            {
                return general;
            }

            Log.Warning($"The launch time '{key}' could not be read ('{text}'); the current time stands in for it.");
            return fallback;
        }

        private static DateTime ReadTime(Preferences preferences, string key, DateTime now) =>
            preferences.HasKey(key) ? ParseTime(preferences.GetString(key, string.Empty), now, key) : now;

        private static string ReadVersion(Preferences preferences, string key, string version)
        {
            string stored = preferences.GetString(key, string.Empty);
            return stored.Length == 0 ? version : stored;
        }
    }
}
