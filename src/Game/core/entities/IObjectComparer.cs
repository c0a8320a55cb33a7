namespace Core
{
    /// <summary>A comparer with no implementation; nothing uses it.</summary>
    public class IObjectComparer<T> : IComparer<T>, IComparable<T>
        where T : IComparable<T>
    {
        public int Compare(T? x, T? y) => throw new NotImplementedException();

        public int CompareTo(T? other) => throw new NotImplementedException();
    }
}
