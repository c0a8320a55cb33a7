using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using QuabPlugin.WebView;

namespace QuabPlugin.MoreApps
{
    /// <summary>The cross-promotion thumb: the promoted page in the web view, behind the parental gate.</summary>
    public partial class MoreAppsThumb
    {
        /// <summary>After the web view was closed from the page, the thumb is shown again while the internet answers.</summary>
        public void WebViewClosed(bool status)
        {
            if (status && world.Device.IsInternetReachable)
            {
                DisplayMoreAppsThumb(canvas, buildIndex);
            }
        }

        /// <summary>
        /// The web view's question before it loads an address, asked on the native thread: the page itself
        /// loads; any other address closes the web view and, unless it is the page's way back, is opened in
        /// the system browser behind the parental gate on the frame loop.
        /// </summary>
        public string? RedirectURL(string url)
        {
            if (url is not null && string.Equals(url, webviewPageUrl, StringComparison.Ordinal))
            {
                return url;
            }

            if (url is not null && !url.Contains(BackMarker, StringComparison.Ordinal))
            {
                world.MainThread.Enqueue(() => OpenTarget(url));
            }

            CloseWebView();
            return null;
        }

        /// <summary>Closes the web view; the services root reports the close on the next frame.</summary>
        public void CloseWebView()
        {
            WebViewManager? view = webView;
            if (view is not null)
            {
                using (world.Enter())
                {
                    view.closeWebView();
                }
            }

            moreAppsClose = true;
        }

        /// <summary>Kept for the strip's buttons; the strip opens nothing of its own.</summary>
        public void OpenWebView()
        {
        }

        /// <summary>Kept for the strip's buttons; the strip opens nothing of its own.</summary>
        public void MoreAppsBottomClicked(string url) => _ = url;

        /// <summary>
        /// The thumb's tap: past the parental gate, the entry's page in the web view, which asks
        /// <see cref="RedirectURL"/> before every address.
        /// </summary>
        private void OpenPage()
        {
            string? page = webviewPageUrl;
            if (!PromotionLinks.IsOpenable(page))
            {
                Log.Warning($"The promoted page \"{page}\" is not an https address: it is not opened.");
                return;
            }

            PluginManager? root = PluginManager.Get("the promoted page");
            if (root == null || root.WebView is null || root.UI is null || gating)
            {
                return;
            }

            WebViewManager view = root.WebView;
            gating = true;
            root.UI.PassGate(
                () =>
                {
                    gating = false;

                    // The list may have been drawn again while the gate stood: the page shown is the one tapped.
                    webviewPageUrl = page;
                    webView = view;
                    view.loadWebView(page!, RedirectURL, link => Log.Debug("link = " + link));
                },
                () => gating = false);
        }

        /// <summary>The chosen address without the storage host's label, behind the gate.</summary>
        private void OpenTarget(string url)
        {
            string label = QuabPluginConfig.Settings.STORAGE_HOST_LABEL;
            targetUrl = string.IsNullOrEmpty(label) ? url : url.Replace(label + ".", string.Empty, StringComparison.Ordinal);
            PromotionLinks.OpenBehindGate(targetUrl, "promoted app's");
        }
    }
}
