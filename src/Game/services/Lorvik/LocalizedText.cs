using PlayIsles.Engine;
using PlayIsles.Engine.UI;
using QuabPlugin;

namespace Lorvik.UI
{
    /// <summary>Localizes the UI text of its node by id when it starts; the text itself is the default.</summary>
    public class LocalizedText : Component
    {
        public string textId = string.Empty;

        [NonSerialized]
        public Label? text;

        /// <summary>Sets a label, when there is one, to the text of <paramref name="id"/>, or the default without a localization.</summary>
        public static void Localize(Label? label, QuabPlugin.Localization.CSV.LocalizationManager? localization, string id, string defaultText)
        {
            if (label != null)
            {
                label.Text = localization is not null ? localization.GetText(id, defaultText) : defaultText;
            }
        }

        protected override void OnStart()
        {
            text = GetComponent<Label>();
            if (text == null)
            {
                return;
            }

            PluginManager? root = PluginManager.Get($"localizing the text '{textId}'");
            QuabPlugin.Localization.CSV.LocalizationManager? localization = root != null ? root.Localization : null;
            if (localization is not null)
            {
                text.Text = localization.GetText(textId, text.Text);
            }
        }
    }
}
