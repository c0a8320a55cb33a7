namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// Browser tests run one at a time: each starts a host and a Chromium, and side by side on a loaded
/// machine they starve one another's frames until their waits run out.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BrowsersOneAtATime
{
    public const string Name = "Browser";
}
