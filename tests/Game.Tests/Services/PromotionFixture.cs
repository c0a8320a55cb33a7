using System.Collections.Concurrent;
using System.Net;
using System.Text;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.MoreApps;

namespace PlayIsles.Game.Tests.Services;

/// <summary>
/// A loopback promotion server (version text, thumb list, pictures) with the requests it saw, a data
/// folder that outlives one world, and worlds with a services root (with a gate template), a canvas and
/// settings pointing at the server.
/// </summary>
internal sealed class PromotionFixture : IDisposable
{
    public const string TwoEntries = """
        <LOAD>
          <Img priority="3" scale="0.2" Align="topleft" Imagelink="{server}/thumb-a.png" ImageClicklink="https://promo.example/a" />
          <Img priority="1" scale="0.1" Align="bottomright" Imagelink="{server}/thumb-b.png" ImageClicklink="https://promo.example/b" />
        </LOAD>
        """;

    private readonly ConcurrentQueue<string> requests = new();

    public PromotionFixture()
    {
        Server.Route("/version", context => Answer(context, Encoding.UTF8.GetBytes(Version), "text/plain"));
        Server.Route("/list.xml", context => Answer(context, Encoding.UTF8.GetBytes(List.Replace("{server}", Server.Url(""), StringComparison.Ordinal)), "text/xml", ListStatus));
        Server.Route("/thumb-a.png", context => Answer(context, Png(40, 30), "image/png"));
        Server.Route("/thumb-b.png", context => Answer(context, Png(20, 20), "image/png"));
    }

    public LocalHttpServer Server { get; } = new();

    public TestFolder Data { get; } = new("promotion");

    public string Version { get; set; } = "2";

    public string List { get; set; } = TwoEntries;

    public int ListStatus { get; set; } = 200;

    /// <summary>The paths asked for so far, in order.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    public string CachedList => Path.Combine(Data.Path, "MoreApps", "XmlForThumbs", "moreApps.xml");

    public World World(WorldOptions? options = null)
    {
        World world = GameTestWorld.Create(options, persistent: Data.Path);
        QuabPluginConfig.Use(Settings());
        ServicesFixture.Root(world);
        return world;
    }

    public QuabPluginSettings Settings() => new()
    {
        XML_URL = Server.Url("/list.xml"),
        VERSION_URL = Server.Url("/version"),
        REFERRER_NAME = "PlayIsles",
        PROMOTED_APP_STORE_URL = "https://store.example/details?id=other.app",
    };

    public static Canvas Canvas(World world) => world.CreateNode("Canvas").AddComponent<Canvas>();

    public static MoreAppsThumb Thumb() => Expect.NotNull(Expect.NotNull(PluginManager.Instance).MoreAppsThumb);

    /// <summary>Shows the thumb on a new canvas of the active scene and steps until its picture is in (or the list turned out empty).</summary>
    public static Canvas Display(World world)
    {
        Canvas canvas = Canvas(world);
        MoreAppsThumb thumb = Thumb();
        thumb.DisplayMoreAppsThumb(canvas, world.Scenes.ActiveScene.BuildIndex);
        world.StepUntil(() => thumb.readyToDisplay && world.Web.PendingCount == 0, "the thumb to be ready");
        world.Step();
        return canvas;
    }

    public static byte[] Png(int width, int height) => TestPng.Solid(width, height);

    public void Dispose()
    {
        Server.Dispose();
        Data.Dispose();
    }

    private Task Answer(HttpListenerContext context, byte[] body, string type, int status = 200)
    {
        requests.Enqueue(Expect.NotNull(context.Request.Url).AbsolutePath);
        return LocalHttpServer.Respond(context, status, body, type);
    }
}
