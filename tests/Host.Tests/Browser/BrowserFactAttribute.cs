using System.Runtime.CompilerServices;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// A test that drives a real browser: skipped where no Chromium can be found, except on CI (the CI variable
/// set), where it runs and fails so a missing browser never passes unnoticed. A skipped test carries the
/// reason in its name, because the test command prints the names of skipped tests but not their reasons.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute([CallerMemberName] string test = "")
    {
        if (!Chromium.OnCi && Chromium.Find() is null)
        {
            Skip = Chromium.MissingReason;
            DisplayName = $"{test} (skipped: {Chromium.MissingReason})";
        }
    }
}
