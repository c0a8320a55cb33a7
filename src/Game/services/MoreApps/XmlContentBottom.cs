namespace QuabPlugin.MoreApps
{
    /// <summary>One icon of the bottom strip: its picture and the page it leads to.</summary>
    public class XmlContentBottom
    {
        public string buttonDownloadLink = string.Empty;
        public string buttonClickLink = string.Empty;

        public override string ToString() => "button = " + buttonDownloadLink + " click = " + buttonClickLink;
    }
}
