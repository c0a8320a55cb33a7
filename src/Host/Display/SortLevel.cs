namespace PlayIsles.Host.Display;

/// <summary>
/// One level of a drawn item's sort key: sorting layer, order in layer, depth (farther first) and the
/// position in the scene tree, which makes the order total and repeatable.
/// </summary>
internal readonly record struct SortLevel(int LayerRank, string? LayerName, int Order, float Depth, int TreeIndex)
{
    public int CompareTo(in SortLevel other, int unlistedRank)
    {
        int result = LayerRank.CompareTo(other.LayerRank);
        if (result == 0 && LayerRank == unlistedRank)
        {
            result = string.CompareOrdinal(LayerName, other.LayerName);
        }

        if (result == 0)
        {
            result = Order.CompareTo(other.Order);
        }

        if (result == 0)
        {
            result = other.Depth.CompareTo(Depth);
        }

        return result != 0 ? result : TreeIndex.CompareTo(other.TreeIndex);
    }
}
