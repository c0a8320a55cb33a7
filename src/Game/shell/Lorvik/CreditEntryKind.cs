namespace Lorvik.UI
{
    /// <summary>How a credits line is set: a bold title, a small role category, a name, an empty line or text as it stands.</summary>
    public enum CreditEntryKind
    {
        Title,
        Category,
        Name,
        Break,
        Text,
    }
}
