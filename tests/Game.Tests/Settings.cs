using System.Globalization;

namespace PlayIsles.Game.Tests;

/// <summary>Counts and seeds the long-running tests read from the environment, so a longer run needs no code change.</summary>
internal static class Settings
{
    public static int Int(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
}
