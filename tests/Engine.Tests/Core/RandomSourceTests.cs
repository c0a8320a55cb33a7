namespace PlayIsles.Engine.Tests.Core;

public sealed class RandomSourceTests
{
    [Fact]
    public void Guids_reproduce_with_the_seed_and_are_version_four_in_their_text_form()
    {
        var first = new RandomSource(7);
        var second = new RandomSource(7);
        string[] guids = [.. Enumerable.Range(0, 50).Select(_ => first.NewGuid().ToString())];

        Assert.Equal(guids, Enumerable.Range(0, 50).Select(_ => second.NewGuid().ToString()));
        Assert.Equal(50, guids.Distinct().Count());
        Assert.All(guids, g =>
        {
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", g);
            Assert.Equal(4, Guid.Parse(g).Version);
        });
        Assert.NotEqual(guids[0], new RandomSource(8).NewGuid().ToString());

        first.Reseed(7);
        Assert.Equal(guids[0], first.NewGuid().ToString());
    }

    [Fact]
    public void Making_guids_leaves_the_numbers_drawn_next_unchanged()
    {
        var plain = new RandomSource(20261218);
        var withGuids = new RandomSource(20261218);

        for (int i = 0; i < 20; i++)
        {
            withGuids.NewGuid();
            Assert.Equal(plain.Range(0, 1000), withGuids.Range(0, 1000));
        }
    }
}
