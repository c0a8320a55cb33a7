namespace PlayIsles.Host.Display;

/// <summary>
/// A drawn record and where it sorts: first its pass (the world, then the UI over it), then its outer
/// level (the sorting group it belongs to, or its own key), then its own key within the group.
/// </summary>
internal readonly struct DrawItem(int key, int pass, SortLevel outer, SortLevel inner) : IEquatable<DrawItem>
{
    public readonly int Key = key;
    public readonly int Pass = pass;
    public readonly SortLevel Outer = outer;
    public readonly SortLevel Inner = inner;

    public bool Equals(DrawItem other) => Key == other.Key && Pass == other.Pass && Outer == other.Outer && Inner == other.Inner;

    public override bool Equals(object? obj) => obj is DrawItem other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Key, Pass, Outer, Inner);
}
