namespace PlayIsles.Engine.Rendering;

/// <summary>Sorts a node's whole subtree as one unit, at this order and layer, among the other renderers.</summary>
public sealed class SortingGroup : Component
{
    [Serialized]
    private int sortingOrder;

    [Serialized]
    private string sortingLayerName = SortingLayers.Default;

    public int SortingOrder
    {
        get => sortingOrder;
        set => SetDrawn(ref sortingOrder, value);
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => SetDrawn(ref sortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.Default : value);
    }

    protected internal override void OnFieldsRead() => SortingLayerName = sortingLayerName;
}
