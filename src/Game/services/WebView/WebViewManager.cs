namespace QuabPlugin.WebView
{
    /// <summary>The native web view's service object, made by the services root; the cross-promotion thumb is its only user.</summary>
    public class WebViewManager
    {
    }
}
