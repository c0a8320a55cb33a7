using System.Numerics;
using BrackwellCastle.Object;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The castle kitchen's kettle steam and teleporter glow, which the page runs itself from what the host
/// sent once: they look as the game's particles do, and the steam ends in the page when the fire is put out.
/// </summary>
[Collection(BrowserCollectionJ.Name)]
public sealed class ParticlesBrowserTests(SharedChromium chromium)
{
    private const string Scene = "CastleKitchen";
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task The_page_runs_the_kettles_steam_and_the_teleporters_glow_as_the_game_shows_them_and_ends_the_steam_with_the_fire()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Scene, Width, Height);
        (ParticleEmitter steamEmitter, ParticleEmitter glowEmitter) = await host.Frames.InvokeAsync(static w => (Emitter(w, "Steam"), Emitter(w, "Glow")));
        ParticleEmitter[] both = [steamEmitter, glowEmitter];
        (int steam, int glow) = (steamEmitter.InstanceId, glowEmitter.InstanceId);

        // The teleporter's opening swirl plays for a few seconds after the room opens; the pictures are of the room at rest.
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => SwirlEnded(w)), "the teleporter's swirl to end");
        await Eventually.Until(() => LooksAsTheGameAsync(host, browser, both, byPage: true), static ok => ok, "the page's steam and glow to look as the game's");
        await BrowserArtifacts.ShootAsync(host, browser, "particles-by-page-1280x720.png");

        // A particle emitted by hand goes where the game puts it: the host draws both emitters meanwhile, as it drew every emitter before.
        await host.Frames.InvokeAsync(static w =>
        {
            foreach (ParticleEmitter emitter in (ParticleEmitter[])[Emitter(w, "Steam"), Emitter(w, "Glow")])
            {
                emitter.Emit(1, new EmitParams { Position = emitter.Node.Position, Velocity = Vector3.Zero, StartSize = 0f, StartLifetime = 600f });
            }
        });
        await Eventually.Until(() => LooksAsTheGameAsync(host, browser, both, byPage: false), static ok => ok, "the host's steam and glow in the page");
        await BrowserArtifacts.ShootAsync(host, browser, "particles-by-host-1280x720.png");

        await host.Frames.InvokeAsync(static w =>
        {
            Emitter(w, "Steam").Clear();
            Emitter(w, "Glow").Clear();
        });
        await Eventually.Until(() => LooksAsTheGameAsync(host, browser, both, byPage: true), static ok => ok, "the page to run the steam and glow again");

        await SceneTouches.TapUntilAsync(host, browser, static w => Named<IOSwitchingFire_Brackwell>(w, "Knob").Position, static w => !Named<IOCookingVessel_Brackwell>(w, "Kettle").IsSteaming, "the knob to put the fire out");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Emitter(w, "Steam").ParticleCount == 0), "the game's steam to end");
        await Eventually.Until(
            async () => (await PageParticlesAsync(browser)).Single(p => p.Key == steam).Count == 0 && (await PageParticlesAsync(browser)).Single(p => p.Key == glow).Count > 0,
            "the page's steam to end while the glow goes on");
        await BrowserArtifacts.ShootAsync(host, browser, "particles-steam-off-1280x720.png");

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>
    /// Whether the page draws each emitter (by its own run, or from the host's points) with about as many
    /// particles as the game holds, over about the same part of the screen.
    /// </summary>
    private static async Task<bool> LooksAsTheGameAsync(RunningHost host, BrowserSession browser, ParticleEmitter[] emitters, bool byPage)
    {
        Cloud[] game = await host.Frames.InvokeAsync(w => emitters.Select(e => GameCloud(w, e)).ToArray());
        PageCloud[] page = await PageParticlesAsync(browser);
        foreach (Cloud expected in game)
        {
            PageCloud? drawn = page.SingleOrDefault(p => p.Key == expected.Key);
            if (drawn is null || drawn.ByPage != byPage || expected.Count < 5 || Math.Abs(drawn.Count - expected.Count) > Math.Max(3, expected.Count / 4))
            {
                return false;
            }

            // Directions are drawn at random on each side, so the clouds agree in place and spread, not particle by particle.
            float slack = 12f + (0.35f * MathF.Max(expected.Width, expected.Height));
            bool near = MathF.Abs(drawn.CentreX - expected.CentreX) < slack && MathF.Abs(drawn.CentreY - expected.CentreY) < slack;
            bool sized = MathF.Abs(drawn.Width - expected.Width) < slack * 1.5f && MathF.Abs(drawn.Height - expected.Height) < slack * 1.5f;
            if (!near || !sized)
            {
                return false;
            }
        }

        return true;
    }

    private static Cloud GameCloud(World world, ParticleEmitter emitter)
    {
        Camera camera = Expect.NotNull(Camera.GetMain(world));
        var points = new List<Vector2>();
        foreach (Particle particle in emitter.Particles)
        {
            // The hand's particle of size 0 stands still at the emitter and is not part of the cloud.
            if (particle.StartSize > 0f)
            {
                points.Add(camera.WorldToScreen(new Vector2(particle.Position.X, particle.Position.Y)));
            }
        }

        return Cloud.Of(emitter.InstanceId, points);
    }

    private static async Task<PageCloud[]> PageParticlesAsync(BrowserSession browser) =>
        await browser.Page.EvaluateAsync<PageCloud[]>(
            """
            () => window.playIsles.particles().map((picture) => {
              // As in the game's cloud, particles of no size are left out.
              picture.points = picture.points.filter((p) => p[2] > 0);
              const xs = picture.points.map((p) => p[0]);
              const ys = picture.points.map((p) => p[1]);
              const mean = (v) => (v.length ? v.reduce((a, b) => a + b, 0) / v.length : 0);
              const span = (v) => (v.length ? Math.max(...v) - Math.min(...v) : 0);
              return { key: picture.key, byPage: picture.byPage, centreX: mean(xs), centreY: mean(ys), width: span(xs), height: span(ys), count: picture.points.length };
            })
            """);

    private static ParticleEmitter Emitter(World world, string name) => Expect.NotNull(name == "Steam"
        ? Named<IOCookingVessel_Brackwell>(world, "Kettle").steam
        : world.FindAll<Core.Systems.TelePort.TelePorter>().Single().openParticleEffect);

    private static bool SwirlEnded(World world)
    {
        ParticleEmitter? swirl = world.FindAll<Core.Systems.TelePort.TelePorter>().Single().particleEffect;
        return swirl == null || swirl.ParticleCount == 0;
    }

    private static T Named<T>(World world, string name)
        where T : Core.Entities.IEntity => world.FindAll<T>().Single(e => e.Name == name);

    /// <summary>An emitter as the page draws it, in engine screen pixels (filled in by the page's answer).</summary>
    private sealed class PageCloud
    {
        public int Key { get; set; }

        public bool ByPage { get; set; }

        public int Count { get; set; }

        public float CentreX { get; set; }

        public float CentreY { get; set; }

        public float Width { get; set; }

        public float Height { get; set; }
    }

    private sealed record Cloud(int Key, int Count, float CentreX, float CentreY, float Width, float Height)
    {
        public static Cloud Of(int key, List<Vector2> points)
        {
            if (points.Count == 0)
            {
                return new Cloud(key, 0, 0f, 0f, 0f, 0f);
            }

            Vector2 min = points.Aggregate(Vector2.Min);
            Vector2 max = points.Aggregate(Vector2.Max);
            Vector2 mean = points.Aggregate(Vector2.Add) / points.Count;
            return new Cloud(key, points.Count, mean.X, mean.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}
