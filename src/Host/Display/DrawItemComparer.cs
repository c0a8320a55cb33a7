namespace PlayIsles.Host.Display;

/// <summary>Sorts indices into a frame's drawn items back to front, reading the items in place rather than copying them.</summary>
internal sealed class DrawItemComparer : IComparer<int>
{
    private readonly Comparison<int> compare;
    private DrawItem[] items = [];
    private int unlistedRank;

    public DrawItemComparer()
    {
        // Sorting a span with a comparer object wraps its method in a new delegate on every call.
        compare = Compare;
    }

    /// <summary>Fills <paramref name="order"/> with the keys of <paramref name="source"/>, back to front.</summary>
    public void Sort(ReadOnlySpan<DrawItem> source, Span<int> order, int unlisted)
    {
        if (items.Length < source.Length)
        {
            items = new DrawItem[Math.Max(source.Length, items.Length * 2)];
        }

        source.CopyTo(items);
        unlistedRank = unlisted;
        Span<int> indices = order[..source.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = i;
        }

        indices.Sort(compare);
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = items[indices[i]].Key;
        }
    }

    public int Compare(int x, int y)
    {
        ref readonly DrawItem a = ref items[x];
        ref readonly DrawItem b = ref items[y];
        int result = a.Pass.CompareTo(b.Pass);
        if (result == 0)
        {
            result = a.Outer.CompareTo(in b.Outer, unlistedRank);
        }

        return result != 0 ? result : a.Inner.CompareTo(in b.Inner, unlistedRank);
    }
}
