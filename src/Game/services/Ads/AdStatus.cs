namespace QuabPlugin.Ads
{
    /// <summary>Lets a requester watch the interstitial it asked for.</summary>
    public class AdStatus
    {
        public bool Shown { get; private set; }

        public bool Closed { get; private set; }

        public void OnInterstitialClosed(string network, string location)
        {
            _ = network;
            _ = location;
            Closed = true;
        }

        public void OnInterstitialOpened(object? sender, EventArgs args)
        {
            _ = sender;
            _ = args;
            Shown = true;
        }
    }
}
