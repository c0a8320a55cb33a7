namespace PlayIsles.Host.Tests.Browser;

/// <summary>Finds the machine's Chromium: the CHROMIUM_PATH variable first, then "chromium" or "chromium-browser" on PATH.</summary>
public static class Chromium
{
    public const string PathVariable = "CHROMIUM_PATH";

    public static string? Find()
    {
        string? configured = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured) ? configured : null;
        }

        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string name in (string[])["chromium", "chromium-browser"])
            {
                string candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>Whether tests run on CI, where a missing browser is a failure rather than a reason to skip.</summary>
    public static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static string MissingReason =>
        $"No Chromium found (set {PathVariable} or put chromium on PATH; on Debian: apt-get install chromium).";

    /// <summary>The browser's path, or a failure that says how to get one.</summary>
    public static string Require() => Find() ?? throw new InvalidOperationException(MissingReason);
}
