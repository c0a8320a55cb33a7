using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Fact]
    public void Layers_are_named_per_world()
    {
        using World first = TestWorld.Create();
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Layer_8"));

        int added = Layers.Add("Layer_8");
        Assert.Equal(added, Layers.Add("Layer_8"));
        Assert.Equal(added, Layers.NameToLayer("Layer_8"));
        Assert.Equal("Layer_8", Layers.LayerToName(added));
        Layers.Set(20, "Water");
        Assert.Equal(20, LayerMask.NameToLayer("Water"));
        Assert.Equal((1 << added) | (1 << 20), LayerMask.GetMask("Layer_8", "Water", "Unknown").Value);
        Assert.Equal(string.Empty, Layers.LayerToName(40));

        using World second = TestWorld.Create();
        Assert.Equal(-1, Layers.NameToLayer("Layer_8"));
        Assert.Equal(-1, Layers.NameToLayer(first, "Unknown"));
        Assert.Equal(added, Layers.NameToLayer(first, "Layer_8"));
    }

    [Fact]
    public void Naming_more_layers_than_exist_is_logged_and_refused()
    {
        using World world = TestWorld.Create();
        world.ExpectErrors("No free layer");
        for (int i = 1; i < Layers.Count; i++)
        {
            Assert.Equal(i, Layers.Add("L" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        Assert.Equal(-1, Layers.Add("one too many"));
        Assert.True(world.Log.Contains("one too many", LogLevel.Error));
    }

    [Theory]
    [InlineData(-1, 5, true)]
    [InlineData(0, 0, false)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(1 << 5, 4, false)]
    [InlineData(-1, 32, false)]
    [InlineData(-1, -1, false)]
    public void Masks_contain_their_layers(int mask, int layer, bool expected) =>
        Assert.Equal(expected, new LayerMask(mask).Contains(layer));
}
