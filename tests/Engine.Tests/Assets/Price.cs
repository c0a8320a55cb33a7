/*
 * Nested value whose previous field lets one price contain another.
 */
namespace PlayIsles.Engine.Tests.Assets;

[Serializable]
public sealed class Price
{
    public int coins;
    public float discount;
    public Price? previous;
}
