using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Core;

public sealed class TestWorldTests
{
    [Fact]
    public void A_component_that_throws_every_frame_fails_its_test_at_the_first_frame()
    {
        using World world = TestWorld.Create();
        world.Node("broken").With<Recorder>(static r => r.Hook = static (_, hook) =>
        {
            if (hook == "Update")
            {
                throw new InvalidOperationException("broken every frame");
            }
        });

        UnexpectedErrorLogException failure = Assert.Throws<UnexpectedErrorLogException>(() => world.Step());
        Assert.Contains("broken every frame", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new string[0], "any error at all", true)]
    [InlineData(new[] { "cannot be read" }, "'save.json' cannot be read", true)]
    [InlineData(new[] { "cannot be read", "is refused" }, "the name is refused", true)]
    [InlineData(new[] { "cannot be read" }, "something else broke", false)]
    public void Only_errors_the_test_declared_are_let_through(string[] fragments, string error, bool allowed)
    {
        using World world = TestWorld.Create();
        world.ExpectErrors(fragments);

        Exception? failure = Record.Exception(() => world.Log.Error(error));

        Assert.Equal(allowed, failure is null);
        Assert.True(world.Log.Contains(error, LogLevel.Error));
    }

    [Fact]
    public void Warnings_and_debug_lines_never_fail_a_test_and_documents_are_strict()
    {
        using World world = TestWorld.Create();

        world.Log.Warning("a warning");
        world.Log.Debug("a trace");

        Assert.True(world.Options.StrictDocuments);
    }
}
