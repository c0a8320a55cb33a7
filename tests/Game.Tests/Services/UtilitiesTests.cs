using System.Text;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using QuabPlugin;

namespace PlayIsles.Game.Tests.Services;

public sealed class UtilitiesTests : IDisposable
{
    private readonly LocalHttpServer server = new();
    private readonly TestFolder cache = new("cache");
    private readonly TestFolder builtIn = new("built-in");
    private int requests;

    public UtilitiesTests()
    {
        server.Route("/files/list.xml", context =>
        {
            int n = Interlocked.Increment(ref requests);
            return LocalHttpServer.Respond(context, 200, Encoding.UTF8.GetBytes("fresh " + n));
        });
        server.Route("/broken/list.xml", context =>
        {
            Interlocked.Increment(ref requests);
            return LocalHttpServer.Respond(context, 500, Encoding.UTF8.GetBytes("server error page"));
        });
        server.Text("/up", 200, "up");
        server.Text("/down", 503, "down");
        File.WriteAllText(builtIn.Combine("list.xml"), "built in");
    }

    public void Dispose()
    {
        server.Dispose();
        cache.Dispose();
        builtIn.Dispose();
    }

    [Fact]
    public void Data_comes_from_the_network_once_then_from_the_cache_and_an_error_response_falls_back_to_the_built_in_copy_uncached()
    {
        using World world = World();
        ServicesFixture.Root(world);

        Assert.Equal("fresh 1", Fetch(world, server.Url("/files")));
        Assert.Equal("fresh 1", File.ReadAllText(cache.Combine("list.xml")));
        Assert.Equal("fresh 1", Fetch(world, server.Url("/files")));
        Assert.Equal(1, Volatile.Read(ref requests));

        File.Delete(cache.Combine("list.xml"));
        Assert.Equal("built in", Fetch(world, server.Url("/broken")));
        Assert.False(File.Exists(cache.Combine("list.xml")));
    }

    [Fact]
    public void Offline_the_built_in_copy_answers_without_a_request()
    {
        using World world = World(NetworkReachability.NotReachable);
        ServicesFixture.Root(world);

        Assert.Equal("built in", Fetch(world, server.Url("/files")));
        Assert.Equal(0, Volatile.Read(ref requests));
        Assert.False(File.Exists(cache.Combine("list.xml")));
    }

    [Theory]
    [InlineData("../outside.xml")]
    [InlineData("/etc/passwd")]
    public void A_path_leading_outside_the_cache_folder_is_refused(string path)
    {
        using World world = World();
        Assert.False(QuabPlugin.Utilities.SaveTextInPersistantStorage(path, "x"));
        Assert.False(File.Exists(Path.Combine(Expect.NotNull(Path.GetDirectoryName(cache.Path)), "outside.xml")));
        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("is refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new string[0], NetworkReachability.ViaLocalAreaNetwork, true)]
    [InlineData(new string[0], NetworkReachability.NotReachable, false)]
    [InlineData(new[] { "/down", "/up" }, NetworkReachability.ViaLocalAreaNetwork, true)]
    [InlineData(new[] { "/down", "/down", "/down" }, NetworkReachability.ViaLocalAreaNetwork, false)]
    public void The_internet_probe_tries_its_configured_sites_in_turn_and_without_any_asks_the_device(string[] paths, NetworkReachability reach, bool expected)
    {
        using World world = World(reach);
        ServicesFixture.Root(world);
        QuabPluginConfig.Use(new QuabPluginSettings { INTERNET_PROBE_URLS = [.. paths.Select(server.Url)] });
        var answers = new List<bool>();

        QuabPlugin.Utilities.CheckInternetConnection(answers.Add);
        if (paths.Length == 0)
        {
            Assert.Equal(0, world.Web.PendingCount);
        }
        else
        {
            world.StepUntil(() => answers.Count > 0, "the internet probe to answer", maxFrames: 40);
        }

        Assert.Equal([expected], answers);
    }

    private World World(NetworkReachability reach = NetworkReachability.ViaLocalAreaNetwork) =>
        GameTestWorld.Create(GameTestWorld.Options with { Device = new DeviceOptions { InternetReachability = reach } }, builtIn.Path, cache.Path);

    private static string? Fetch(World world, string serverUrl)
    {
        byte[]? result = null;
        bool done = false;
        QuabPlugin.Utilities.GetDataFromCacheOrInternetOrAssets(serverUrl, "list.xml", bytes => (result, done) = (bytes, true));
        world.Step();
        if (!done)
        {
            world.StepUntil(() => done, "the data to arrive", maxFrames: 40);
        }

        return result is null ? null : Encoding.UTF8.GetString(result);
    }
}
