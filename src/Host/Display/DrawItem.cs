namespace PlayIsles.Host.Display;

/// <summary>
/// A drawn record and where it sorts: first its pass (the world, then the UI over it), then its outer
/// level (the sorting group it belongs to, or its own key), then its own key within the group.
/// </summary>
internal readonly record struct DrawItem(int Key, int Pass, SortLevel Outer, SortLevel Inner);
