/*
 * Turns each web view request into a call, by name, on the native plugin instance that
 * NativePluginManager finds on first use. Loading a page or showing the browser view hands over a
 * new WebViewCallback, whose redirect answer is registered before the native call goes out.
 * Displaying and closing the loaded page need no callback.
 */
namespace QuabPlugin.WebView
{
    /// <summary>The bridge to the native web view of the services plugin.</summary>
    public class AndroidWV
    {
        public const string LoadWebView = "loadWebView";
        public const string ShowBrowserView = "showBrowserView";
        public const string DisplayWebView = "displayWebView";
        public const string CloseWebView = "closeWebView";
        public const string CloseBrowserView = "closeBrowserView";

        /// <summary>Loads <paramref name="url"/> in the web view, shifted down by <paramref name="pixelShift"/> pixels.</summary>
        public void loadWebView(string url, int pixelShift, Func<string, string?>? redir, Action<string>? handler) =>
            NativePluginManager.PluginInstance.Call(LoadWebView, url, pixelShift, new WebViewCallback(handler, redir));

        public void openWebView(string webURL, int pixelScale, Func<string, string?>? redir, Action<string>? handler) =>
            NativePluginManager.PluginInstance.Call(ShowBrowserView, webURL, pixelScale, new WebViewCallback(handler, redir));

        public void displayWebView() => NativePluginManager.PluginInstance.Call(DisplayWebView);

        public void closeWebView() => NativePluginManager.PluginInstance.Call(CloseWebView);

        /// <summary>
        /// Closes the browser view, whereas the overload without arguments closes the web view. The
        /// handler hears only a result reported under this callback's id.
        /// </summary>
        public void closeWebView(Action<int>? closeBrowserHandler) =>
            NativePluginManager.PluginInstance.Call(CloseBrowserView, new WebViewCallback(closeBrowserHandler));
    }
}
