namespace PlayIsles.Host.Tests.Browser;

/// <summary>Where browser tests leave their screenshots: an "artifacts" folder beside the test assembly.</summary>
internal static class BrowserArtifacts
{
    public static string PathOf(string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
