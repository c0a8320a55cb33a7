using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Display;

/// <summary>
/// The back-to-front order of sorting layer names. Names not listed sort after the listed ones, among
/// themselves by name, so the order never depends on which renderer happened to be seen first.
/// </summary>
public sealed class SortingLayerOrder
{
    private readonly Dictionary<string, int> ranks = new(StringComparer.Ordinal);
    private string? lastName;
    private int lastRank;

    public SortingLayerOrder(IEnumerable<string>? backToFront = null)
    {
        foreach (string name in backToFront ?? [SortingLayers.Default])
        {
            ranks.TryAdd(name, ranks.Count);
        }
    }

    /// <summary>The rank of a listed name; every other name shares the rank after the last listed one.</summary>
    public int RankOf(string? name)
    {
        // Renderers nearly always share one layer name string: skip the lookup for a repeat.
        if (ReferenceEquals(name, lastName) && name is not null)
        {
            return lastRank;
        }

        lastName = name;
        lastRank = ranks.TryGetValue(name ?? SortingLayers.Default, out int rank) ? rank : ranks.Count;
        return lastRank;
    }

    public int UnlistedRank => ranks.Count;
}
