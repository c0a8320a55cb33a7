using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using QuabPlugin.Localization.CSV;

namespace QuabPlugin.UI
{
    /// <summary>The rate-us and feedback dialogs, copied from the templates the services root holds.</summary>
    public partial class UIManager
    {
        /// <summary>The star dialog; <paramref name="handler"/> gets true once rated in the store, false otherwise.</summary>
        public void ShowRateUsWithFeedback(Action<bool>? handler)
        {
            SceneNode? dialog = FromTemplate(static r => r.RateUsStar, "the rate-us dialog");
            if (dialog == null)
            {
                return;
            }

            LocalizationManager? texts = Texts();
            string ok = texts is null ? "OK" : texts.GetText("ok", "OK");
            string laterText = texts is null ? "Later" : texts.GetText("later", "Later");
            string enjoy = texts is null ? "Enjoying" : texts.GetText("enjoy", "Enjoying");
            RateUs? rateUs = dialog.GetComponentInChildren<RateUs>(includeInactive: true);
            if (rateUs != null)
            {
                rateUs.SetButtonText(enjoy + " " + World.Current.App.ProductName + "?", ok, laterText, handler);
            }
        }

        /// <summary>The simple rate dialog; <paramref name="requestNative"/> is not used on this platform.</summary>
        public void ShowRateUsDialog(Action<bool>? handler, bool requestNative)
        {
            _ = requestNative;
            SceneNode? dialog = FromTemplate(static r => r.RateUsDialog, "the rate dialog");
            if (dialog == null)
            {
                return;
            }

            LocalizationManager? texts = Texts();
            RateUsDialog? rate = dialog.GetComponentInChildren<RateUsDialog>(includeInactive: true);
            if (rate != null)
            {
                rate.SetButtonText(texts is null ? "Ok" : texts.GetText("ok", "Ok"), texts is null ? "Later" : texts.GetText("later", "Later"));
                rate.handler = handler;
            }
        }

        /// <summary>The feedback form, only while the device has a network.</summary>
        public void ShowFeedbackDialog()
        {
            if (!World.Current.Device.IsInternetReachable)
            {
                return;
            }

            _ = FromTemplate(static r => r.Feedback, "the feedback form");
        }

        private static LocalizationManager? Texts()
        {
            PluginManager? root = PluginManager.Instance;
            return root != null ? root.Localization : null;
        }

        /// <summary>An active copy of a template under the services root, or none with a log line.</summary>
        private static SceneNode? FromTemplate(Func<PluginResources, SceneNode?> pick, string purpose)
        {
            PluginManager? root = PluginManager.Get(purpose);
            SceneNode? template = root != null && root.Resources != null ? pick(root.Resources) : null;
            if (template == null)
            {
                if (root != null)
                {
                    Log.Warning($"{purpose} cannot open: the services root holds no template for it.");
                }

                return null;
            }

            SceneNode copy = World.Current.Instantiate(template!, root!.Node);
            copy.SetActive(true);
            return copy;
        }
    }
}
