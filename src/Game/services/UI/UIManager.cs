using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using QuabPlugin.UI.ConsentDemo;
using QuabPlugin.UI.Parentalgate;

namespace QuabPlugin.UI
{
    /// <summary>The services plugin's dialogs; the native alert answers with the tapped button's text.</summary>
    public partial class UIManager
    {
        /// <summary>The built-in resource the consent dialog is made from.</summary>
        public const string ConsentDialogResource = "Consent PrivacyPolicy";

        public AndroidUI ui = new();

        /// <summary>Wrong gate entries of this run, so reopening a closed gate is no way round it.</summary>
        private readonly GateLockout gateLockout = new();

        public GateLockout GateLockout => gateLockout;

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

        /// <summary>
        /// Opens the consent dialog from its built-in template; <paramref name="handler"/> runs when the
        /// player agrees. The dialog stands under the services root, so it outlives a scene change.
        /// </summary>
        public void showConsentDialog(Action? handler)
        {
            ResourceStore resources = World.Current.Resources;
            Template? template = resources.Contains(ConsentDialogResource) ? resources.Load<Template>(ConsentDialogResource) : null;
            if (template == null)
            {
                Log.Error($"The consent dialog cannot open: there is no resource \"{ConsentDialogResource}\".");
                return;
            }

            SceneNode dialog = World.Current.Instantiate(template, DialogParent());
            ConsentDialog? consent = dialog.GetComponentInChildren<ConsentDialog>(includeInactive: true);
            if (consent != null)
            {
                consent.action = handler;
            }

            dialog.SetActive(true);
        }

        /// <summary>
        /// The parental gate for two numbers: <paramref name="handler"/> gets true once the expected digits
        /// were typed and false when the gate was left. Without a gate to show the link stays closed:
        /// the handler gets false.
        /// </summary>
        public void showParentalDialog(int num1, int num2, Action<bool>? handler)
        {
            PluginManager? root = PluginManager.Get("the parental gate");
            ParentalGate? template = root != null && root.Resources != null ? root.Resources.ParentalGate : null;
            if (template == null)
            {
                if (root != null)
                {
                    Log.Error("The parental gate cannot open: the services root holds no gate template.");
                }

                handler?.Invoke(false);
                return;
            }

            ParentalGate gate = World.Current.Instantiate(template!, root!.Node);
            gate.Ask(num1, num2, handler);
            gate.CountIn(gateLockout);
            gate.Node.SetActive(true);
        }

        /// <summary>
        /// Every way out of the game (a link, a store page, a form that sends, a framed page) goes through
        /// here: the parental gate for two numbers drawn in [1, 4] and [1, 8]; <paramref name="passed"/> runs
        /// once it was passed, <paramref name="left"/> when it was left.
        /// </summary>
        public void PassGate(Action passed, Action? left = null)
        {
            ArgumentNullException.ThrowIfNull(passed);
            RandomSource random = World.Current.Random;
            int num1 = random.Range(1, 5);
            int num2 = random.Range(1, 9);
            showParentalDialog(num1, num2, ok =>
            {
                if (ok)
                {
                    passed();
                }
                else
                {
                    left?.Invoke();
                }
            });
        }

        public void SendEmail(string body, string subject, string sendTo) => ui.sendEmail(body, subject, sendTo);

        /// <summary>The persistent services root's node, so dialogs survive scene changes; else none (the active scene).</summary>
        private static SceneNode? DialogParent()
        {
            PluginManager? root = PluginManager.Get("keeping the dialog across scenes");
            return root != null ? root.Node : null;
        }
    }
}
