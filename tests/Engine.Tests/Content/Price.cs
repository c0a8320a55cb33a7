/*
 * Holds serializable values plus an optional reference to another Price.
 */
namespace PlayIsles.Engine.Tests.Content;

[Serializable]
public sealed class Price
{
    public int coins;
    public float discount;
    public Price? previous;
}
