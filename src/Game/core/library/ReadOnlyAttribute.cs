namespace Library.Attributes
{
    /// <summary>Marks a field the scene editor shows but does not let authors change; no effect at run time.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ReadOnlyAttribute : Attribute
    {
    }
}
