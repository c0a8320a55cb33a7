using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin.WebView
{
    /// <summary>
    /// Stands for the native web view's callback. The native side names it by <see cref="Id"/>: it asks
    /// <see cref="RedirectUrl"/> with [id, address] before it loads an address, and loads only the text
    /// answered; it reports a closed browser view with <see cref="CloseBrowserView"/> [id, result]. Both
    /// arrive on the native thread. The redirect answer is computed there, while the native side waits, so
    /// the redirect function may only compare texts, set flags and queue work; the close handler is queued
    /// to the frame loop. The newest callback holding a redirect answers; the native side keeps one web view,
    /// and a question naming an older callback gets none, so a page already replaced loads nothing.
    /// </summary>
    public class WebViewCallback
    {
        public const string RedirectUrl = "redirectURL";
        public const string CloseBrowserView = "closeBrowserView";

        public readonly Action<string>? urlHandler;
        public readonly Func<string, string?>? redirect;
        public readonly Action<int>? closeBrowserHandler;

        private readonly NativeBridge bridge;
        private int closed;

        /// <summary>A callback for a page being loaded: <paramref name="redirect"/> answers its navigations.</summary>
        public WebViewCallback(Action<string>? urlHandler, Func<string, string?>? redirect)
        {
            bridge = NativeBridge.Current;
            this.urlHandler = urlHandler;
            this.redirect = redirect;
            bridge.Answer(RedirectUrl, Answer);
        }

        /// <summary>A callback for closing the browser view: <paramref name="closeBrowserHandler"/> hears the result once.</summary>
        public WebViewCallback(Action<int>? closeBrowserHandler)
        {
            bridge = NativeBridge.Current;
            this.closeBrowserHandler = closeBrowserHandler;
            bridge.CallbackReceived += OnCallback;
        }

        /// <summary>How the native side names this callback.</summary>
        public string Id { get; } = Guid.NewGuid().ToString("N");

        /// <summary>The address the web view is to load in place of <paramref name="url"/>; none loads nothing.</summary>
        public string? redirectURL(string url)
        {
            bridge.RunOnMainThread(() => Log.Debug("Redirecting to " + url));
            return redirect is null ? null : redirect(url);
        }

        public void closeBrowserView(int result)
        {
            if (Interlocked.Exchange(ref closed, 1) != 0)
            {
                return;
            }

            bridge.CallbackReceived -= OnCallback;
            if (closeBrowserHandler is not null)
            {
                bridge.RunOnMainThread(() => closeBrowserHandler(result));
            }
        }

        public override string ToString() => Id;

        private object? Answer(NativeCallback question)
        {
            if (question.Argument<string>(0) != Id)
            {
                return null;
            }

            string? url = question.Argument<string>(1);
            return url is null ? null : redirectURL(url);
        }

        private void OnCallback(NativeCallback callback)
        {
            if (callback.Name == CloseBrowserView && callback.Argument<string>(0) == Id)
            {
                closeBrowserView(callback.Argument<int>(1));
            }
        }
    }
}
