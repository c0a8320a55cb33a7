/*
 * Data asset that sums its coins and counts calls in OnLoaded, letting tests see that loading
 * filled the fields first and ran once.
 */
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class FruitTable : DataAsset
{
    public string title = string.Empty;
    public List<Price> prices = [];
    public Sprite? icon;
    public FruitTable? next;

    public int LoadedCalls { get; private set; }

    public int TotalCoins { get; private set; }

    protected internal override void OnLoaded()
    {
        LoadedCalls++;
        TotalCoins = prices.Sum(static p => p.coins);
    }
}
