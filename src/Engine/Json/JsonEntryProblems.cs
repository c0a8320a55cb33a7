using System.Globalization;

namespace PlayIsles.Engine.Json;

/// <summary>
/// What a reader taking a file entry by entry left out: how many entries, and the first problem,
/// for the one log line about the file.
/// </summary>
public sealed class JsonEntryProblems
{
    public int Count { get; private set; }

    public string? First { get; private set; }

    public void Add(string problem)
    {
        Count++;
        First ??= problem;
    }

    /// <summary>"3 of 40 entries cannot be read and are left out, the first: ..."; empty when nothing was left out.</summary>
    public string Describe(int entries) =>
        Count == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $"{Count} of {entries} entries cannot be read and are left out, the first: {First}");
}
