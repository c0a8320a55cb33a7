using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Platform;

public sealed class AppInfoTests
{
    [Fact]
    public void Identity_and_folders_come_from_the_world()
    {
        using World world = TestWorld.Create(TestWorld.Options with
        {
            ReadOnlyDataPath = "/shipped",
            App = new AppOptions { ProductName = "Islands", Identifier = "org.example.islands", Version = "2.3.1", IsDebug = true },
        });

        AppInfo app = world.App;

        Assert.Equal(("Islands", "org.example.islands", "2.3.1", true), (app.ProductName, app.Identifier, app.Version, app.IsDebug));
        Assert.Equal(world.PersistentDataPath, app.PersistentDataPath);
        Assert.Equal("/shipped", app.ReadOnlyDataPath);
        Assert.Same(app, AppInfo.Current);
    }

    [Fact]
    public void Quit_stops_the_loop_after_the_current_frame()
    {
        using World world = TestWorld.Create();
        Quitter quitter = world.CreateNode("menu").AddComponent<Quitter>();

        world.Step();

        Assert.True(world.App.IsQuitRequested);
        Assert.True(world.QuitRequested);
        Assert.True(quitter.LateUpdateRan);
    }

    [Fact]
    public void OpenUrl_is_recorded_until_the_host_replaces_the_opener()
    {
        using World world = TestWorld.Create();
        var opened = new List<string>();

        world.App.OpenUrl("https://example.org/help");
        world.App.OpenUrl(" ");
        world.App.UrlOpener = opened.Add;
        world.App.OpenUrl("https://example.org/shop");

        Assert.Equal(["https://example.org/help"], world.App.OpenedUrls);
        Assert.Equal(["https://example.org/shop"], opened);
        Assert.True(world.Log.Contains("no URL", LogLevel.Warning));
    }

    private sealed class Quitter : Component
    {
        public bool LateUpdateRan { get; private set; }

        protected internal override void OnUpdate() => World.App.Quit();

        protected internal override void OnLateUpdate() => LateUpdateRan = World.App.IsQuitRequested;
    }
}
