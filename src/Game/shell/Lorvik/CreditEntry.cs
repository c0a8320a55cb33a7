namespace Lorvik.UI
{
    /// <summary>One line of the credits as authored: what it is and its text.</summary>
    [Serializable]
    public class CreditEntry
    {
        public CreditEntryKind kind = CreditEntryKind.Name;
        public string text = string.Empty;
    }
}
