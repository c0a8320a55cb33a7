using System.Collections;
using System.Globalization;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin.MoreApps;

namespace QuabPlugin.UI
{
    /// <summary>
    /// The feedback form: posts the typed text with a device report, once the parental gate was passed
    /// and only to an https address (as every other service). It closes only once the post succeeded;
    /// after a failure, or a gate left, the text stays and Send works again.
    /// </summary>
    public class Feedback : Component
    {
        public InputField? feedback;
        public Button? send;

        /// <summary>The post under way, or none.</summary>
        [NonSerialized]
        public WebRequest? request;

        /// <summary>True while the parental gate in front of the send stands.</summary>
        [NonSerialized]
        private bool gating;

        /// <summary>The text posted with the device report.</summary>
        public static string Message(string typed)
        {
            DeviceInfo device = World.Current.Device;
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{typed}\n\n\nApp Name - {World.Current.App.ProductName}\nDevice Model - {device.Model}\nDevice Type - {device.Type}\nOperating System - {device.OperatingSystem}\nSystem Memory Size - {device.SystemMemoryMB} MB\nProcessor Type - {device.ProcessorType}\nGraphics Device Name - {device.GraphicsDeviceName}\nGraphics Memory Size - {device.GraphicsMemoryMB} MB");
        }

        public void Send()
        {
            string typed = feedback != null ? feedback.Text : string.Empty;
            string url = QuabPluginConfig.FEEDBACK_URL;
            string mail = QuabPluginConfig.FEEDBACK_MAIL;
            if (string.IsNullOrEmpty(typed) || request is not null || gating
                || !QuabPluginConfig.IsConfigured(url, nameof(QuabPluginConfig.FEEDBACK_URL), "Feedback")
                || !QuabPluginConfig.IsConfigured(mail, nameof(QuabPluginConfig.FEEDBACK_MAIL), "Feedback"))
            {
                return;
            }

            if (!PromotionLinks.IsOpenable(url))
            {
                Log.Warning($"The feedback address \"{url}\" is not an https address: nothing is sent.");
                return;
            }

            PluginManager? root = PluginManager.Get("the parental gate in front of the feedback");
            if (root == null || root.UI is null)
            {
                return;
            }

            gating = true;
            SetSendEnabled(false);
            root.UI.PassGate(() => Post(url, Message(typed), mail), OnGateLeft);
        }

        public void Close() => Destroy(Node);

        private void Post(string url, string message, string mail)
        {
            gating = false;
            if (!this)
            {
                return;
            }

            request = World.Web.PostForm(url, new WebForm().Add("message", message).Add("mail", mail));
            StartRoutine(AwaitPost(request));
        }

        private void OnGateLeft()
        {
            gating = false;
            if (this)
            {
                SetSendEnabled(true);
            }
        }

        private IEnumerator AwaitPost(WebRequest post)
        {
            yield return post;
            request = null;
            if (post.IsSuccess)
            {
                Destroy(Node);
                yield break;
            }

            Log.Warning($"The feedback could not be sent ({post.Error}); the form stays open to try again.");
            SetSendEnabled(true);
        }

        private void SetSendEnabled(bool enabled)
        {
            if (send != null)
            {
                send.Interactable = enabled;
            }
        }
    }
}
