using System.Runtime.CompilerServices;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>A table of browser cases, skipped and reported as <see cref="BrowserFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute([CallerMemberName] string test = "")
    {
        if (!Chromium.OnCi && Chromium.Find() is null)
        {
            Skip = Chromium.MissingReason;
            DisplayName = $"{test} (skipped: {Chromium.MissingReason})";
        }
    }
}
