using PlayIsles.Engine;

namespace QuabPlugin.UI
{
    /// <summary>The bridge to the native dialogs of the services plugin.</summary>
    public class AndroidUI
    {
        public void showDialog(string[] strings, Action<string>? handler) =>
            NativePluginManager.PluginInstance.Call("showDialog", strings, new DialogCallback(handler));

        public void showParentalDialog(string[] strings, Action<string>? handler) =>
            NativePluginManager.PluginInstance.Call("showParentalDialog", strings, new DialogCallback(handler));

        public void showConsentDialog(string serviceUrl, string privacyUrl, Action<string>? handler) =>
            NativePluginManager.PluginInstance.Call("showConsentDialog", serviceUrl, privacyUrl, new DialogCallback(handler));

        public void showConsentUpdateDialog(string url, string status, Action<string>? handler) =>
            NativePluginManager.PluginInstance.Call("showConsentUpdateDialog", url, status, new DialogCallback(handler));

        public void sendEmail(string body, string subject, string sendTo)
        {
            Log.Debug("sendEmail android ui");
            NativePluginManager.PluginInstance.Call("sendEmail", body, subject, sendTo);
        }
    }
}
