using System.Globalization;

namespace QuabPlugin.MoreApps
{
    /// <summary>One entry of the corner thumb's list: its weight, size, corner, picture and page.</summary>
    public class XmlContent
    {
        public int priority;
        public float scale;
        public string align = string.Empty;
        public string buttonDownloadLink = string.Empty;
        public string buttonClickLink = string.Empty;

        public override string ToString() =>
            "priority = " + priority.ToString(CultureInfo.InvariantCulture)
            + " scale = " + scale.ToString(CultureInfo.InvariantCulture)
            + " align = " + align
            + " button = " + buttonDownloadLink
            + " click = " + buttonClickLink;
    }
}
