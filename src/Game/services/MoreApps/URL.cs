namespace QuabPlugin.MoreApps
{
    /// <summary>One entry of the video list: the app's name, its promotional video and its store link.</summary>
    public class URL
    {
        public string AppName = string.Empty;
        public string VideoLink = string.Empty;
        public string AppLink = string.Empty;
    }
}
