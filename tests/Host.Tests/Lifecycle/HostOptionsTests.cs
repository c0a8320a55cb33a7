using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Lifecycle;

public sealed class HostOptionsTests
{
    [Fact]
    public void Without_arguments_the_host_uses_its_fixed_port_and_the_users_data_folder()
    {
        HostOptions options = Expect.NotNull(HostOptions.Parse([], out string? error));

        Assert.Null(error);
        Assert.Equal(HostOptions.DefaultPort, options.Port);
        Assert.Equal("PlayIsles", Path.GetFileName(options.ResolvedDataPath));
        Assert.False(options.ForceDemoScene);
    }

    [Fact]
    public void Port_data_content_and_demo_options_are_read()
    {
        HostOptions options = Expect.NotNull(HostOptions.Parse(["--port", "0", "--data", "saves", "--content", "/srv/content", "--demo"], out _));

        Assert.Equal(0, options.Port);
        Assert.Equal(Path.GetFullPath("saves"), options.ResolvedDataPath);
        Assert.Equal("/srv/content", options.ResolvedContentPath);
        Assert.True(options.ForceDemoScene);
        Assert.False(options.Verbose);
        Assert.True(Expect.NotNull(HostOptions.Parse(["--verbose"], out _)).Verbose);
    }

    [Fact]
    public void A_content_folder_that_is_not_there_is_a_mistake_unless_the_demo_scene_is_asked_for()
    {
        string missing = Path.Combine(Path.GetTempPath(), "playisles-no-content-" + Guid.NewGuid().ToString("N"));

        Assert.Null(HostOptions.Parse(["--content", missing], out string? error));
        Assert.Contains(missing, error, StringComparison.Ordinal);
        Assert.NotNull(HostOptions.Parse(["--content", missing, "--demo"], out _));
        Assert.NotNull(HostOptions.Parse(["--demo", "--content", missing], out _));
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "http")]
    [InlineData("--data")]
    [InlineData("--loud")]
    public void Mistakes_are_reported_instead_of_guessed(params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
