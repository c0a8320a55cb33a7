namespace PlayIsles.Host.Display;

internal readonly struct DrawItemComparer(int unlistedRank) : IComparer<DrawItem>
{
    public int Compare(DrawItem x, DrawItem y)
    {
        int result = x.Pass.CompareTo(y.Pass);
        if (result == 0)
        {
            result = x.Outer.CompareTo(y.Outer, unlistedRank);
        }

        return result != 0 ? result : x.Inner.CompareTo(y.Inner, unlistedRank);
    }
}
