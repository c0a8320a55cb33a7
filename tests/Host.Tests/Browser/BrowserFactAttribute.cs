namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// A test that drives a real browser: skipped, with the reason, where no Chromium can be found, except on
/// CI (the CI variable set), where it runs and fails so a missing browser never passes unnoticed.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!Chromium.OnCi && Chromium.Find() is null)
        {
            Skip = Chromium.MissingReason;
        }
    }
}
