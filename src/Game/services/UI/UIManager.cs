using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace QuabPlugin.UI
{
    /// <summary>The services plugin's dialogs; the native alert answers with the tapped button's text.</summary>
    public partial class UIManager
    {
        /// <summary>The built-in resource the consent dialog is made from.</summary>
        public const string ConsentDialogResource = "Consent PrivacyPolicy";

        public AndroidUI ui = new();

        /// <summary>A native alert: title, message and one button per text, in order.</summary>
        public void showDialog(string title, string message, string[] buttons, Action<string>? handler)
        {
            if (buttons is null || buttons.Length == 0)
            {
                Log.Error("Alert requires at least 1 button");
                return;
            }

            string[] strings = new string[2 + buttons.Length];
            strings[0] = title;
            strings[1] = message;
            Array.Copy(buttons, 0, strings, 2, buttons.Length);
            ui.showDialog(strings, handler);
        }

        /// <summary>Opens the consent dialog from its built-in template; the callers pass no handler.</summary>
        public void showConsentDialog(Action? handler)
        {
            _ = handler;
            ResourceStore resources = World.Current.Resources;
            Template? template = resources.Contains(ConsentDialogResource) ? resources.Load<Template>(ConsentDialogResource) : null;
            if (template == null)
            {
                Log.Error($"The consent dialog cannot open: there is no resource \"{ConsentDialogResource}\".");
                return;
            }

            template!.Instantiate().SetActive(true);
        }

        public void SendEmail(string body, string subject, string sendTo) => ui.sendEmail(body, subject, sendTo);
    }
}
