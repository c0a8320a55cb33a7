using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace QuabPlugin.Localization.CSV
{
    /// <summary>Texts of the device's language, else English, else the caller's default.</summary>
    public class LocalizationManager
    {
        public LocalizationData? localizationData_2;
        public LocalizationData? defLocalizationData;
        public bool isReady;

        /// <summary>Reads the services root's localization table.</summary>
        public LocalizationManager()
            : this(RootTable())
        {
        }

        public LocalizationManager(TextAsset? csv)
        {
            if (csv == null)
            {
                return;
            }

            try
            {
                LoadData(csv);
                isReady = true;
            }
#pragma warning disable CA1031 // a broken table leaves every lookup at its default
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex, "loading the localization table");
            }
        }

        private static TextAsset? RootTable()
        {
            PluginManager? root = PluginManager.Get("the localization table");
            return root != null ? root.LocalizationTable : null;
        }

        public string GetText(string id, string defValue) => Get(id, defValue, "Text");

        public object? GetFont(string id, object? defValue) => Get(id, defValue, "Font");

        public Sprite? GetSprite(string id, Sprite? defValue) => Get(id, defValue, "Sprite");

        public T Get<T>(string id, T defValue, string column)
        {
            if (!isReady)
            {
                return defValue;
            }

            if (localizationData_2 is not null && localizationData_2.TryGet(column, id, out T local))
            {
                return local;
            }

            if (defLocalizationData is not null && defLocalizationData.TryGet(column, id, out T english))
            {
                return english;
            }

            return defValue;
        }

        private void LoadData(TextAsset csv)
        {
            string language = World.Current.Device.SystemLanguage;
            string[] lines = csv.Text.Split('\n');
            localizationData_2 = new LocalizationData(lines, language);
            defLocalizationData = language == "English" ? localizationData_2 : new LocalizationData(lines, "English");
        }
    }
}
