using PlayIsles.Engine.Platform;

namespace QuabPlugin.WebView
{
    /// <summary>
    /// The native web view's service object, made by the services root; the cross-promotion thumb is its
    /// only user. When the player closes the view on the native side, <see cref="webViewClosed"/> is raised
    /// with true on the frame loop.
    /// </summary>
    public class WebViewManager
    {
        /// <summary>The native side's report that the player closed the web view: [callback id].</summary>
        public const string WebViewClosedByPlayer = "webViewClosed";

        public AndroidWV webView = new();

        public WebViewManager() => NativeBridge.Current.Listen(WebViewClosedByPlayer, _ => webViewClosed?.Invoke(true));

        public event Action<bool>? webViewClosed;

        /// <summary>Loads <paramref name="webURL"/>; <paramref name="redir"/> answers every address the page goes to.</summary>
        public void loadWebView(string webURL, Func<string, string?>? redir, Action<string>? handler) =>
            webView.loadWebView(webURL, 0, redir, handler);

        public void displayWebView() => webView.displayWebView();

        public void closeWebView() => webView.closeWebView();
    }
}
