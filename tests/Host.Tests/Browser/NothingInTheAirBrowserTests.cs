using Core;
using Core.Enitites;
using Core.Entities;
using BrackwellCastle.Object;
using Core.Systems;
using Lorvik.Cadrith;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// Things a child lets go over furniture by touch, aimed at its picture, come down to it, into it or to
/// its foot, and never hang in the air above it: a log over the cave's fire, a dino over its chair and
/// over the boat, a goblet over the chambers' cupboard and a tissue over their bin, a towel over another,
/// a hat high over the playroom's bin.
/// </summary>
[Collection(BrowserCollectionJ.Name)]
public sealed class NothingInTheAirBrowserTests(SharedChromium chromium)
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly ChildDrop[] OnAndAbove = [new(0.5f, 0f), new(0.5f, 1f)];

    [BrowserFact]
    public async Task In_the_cadrith_rooms_a_log_burns_in_the_fire_and_a_dino_sits_on_its_chair_or_comes_down_before_the_boat()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        List<string> failures = SceneTouches.WatchFailures(browser);

        await SceneTouches.EnterFromSelectionAsync(host, browser, "CadrithCave", Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IOLogWood>().Count == 1), "the cave to be laid out");
        foreach (ChildDrop drop in OnAndAbove)
        {
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => !Named<IOLogWood>(w, "Log").IsBurning), "the log to be back");
            await BrowserArtifacts.ShootAsync(host, browser, $"nothing-in-the-air-log-{drop.Above}.png");
            FrameWatch burns = await FrameWatch.SetAsync(host, static w => Named<IOLogWood>(w, "Log").IsBurning);
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IOLogWood>(w, "Log"), static w => Named<IEBonFireCook>(w, "Bonfire").Node, drop, settle: false);
            await burns.SeenAsync(host, $"the log let go over the fire ({drop}) to burn");
        }

        await GoToAsync(host, browser, "CadrithRiver");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IODino>().Count == 2), "the river to be laid out");
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IODino>(w, "Green Dino"), static w => Named<IOChairDino>(w, "Dino Chair").Node, drop);
            await Eventually.Until(
                () => host.Frames.InvokeAsync(static w => Named<IODino>(w, "Green Dino") is var dino && dino.parent is IOChairDino chair && dino.Bottom < chair.Top),
                $"the dino let go over its chair ({drop}) to sit on it");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-dino-on-chair.png");
        await SceneTouches.ViewAsync(host, -4f);
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IODino>(w, "Green Dino"), static w => Named<IOBoat>(w, "Boat").Node, drop);
            await Eventually.Until(
                () => host.Frames.InvokeAsync(static w => Named<IODino>(w, "Green Dino") is var dino && Named<IOBoat>(w, "Boat") is var boat
                    && MathF.Abs(dino.Bottom - boat.Bottom) < 0.05f && dino.Position.Z < boat.Position.Z),
                $"the dino let go over the boat ({drop}) to come down before it");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-dino-before-boat.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task In_the_chambers_the_airport_and_the_playroom_a_goblet_a_tissue_a_towel_and_a_hat_come_down()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        List<string> failures = SceneTouches.WatchFailures(browser);

        await SceneTouches.EnterFromSelectionAsync(host, browser, "CastleChambers", Width, Height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IEGroundSurface>().Any(static s => s.Name == "Cupboard Top")), "the chambers to be laid out");
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, Goblet, static w => Named<IObject>(w, "Cupboard").Node, drop);
            await Eventually.Until(
                () => host.Frames.InvokeAsync(w => Goblet(w).parent is IEGroundSurface { Name: "Cupboard Top" }),
                $"the goblet let go over the cupboard ({drop}) to stand on its top");
        }

        foreach (ChildDrop drop in OnAndAbove)
        {
            (int tissue, int left) = await host.Frames.InvokeAsync(static w => (w.FindAll<IOTissue_Brackwell>().First().InstanceId, w.FindAll<IOTissue_Brackwell>().Count));
            FrameWatch thrown = await FrameWatch.SetAsync(host, w => w.FindAll<IOTissue_Brackwell>().Count < left);
            await SceneTouches.DropLikeChildAsync(host, browser, w => Expect.NotNull(w.FindAll<IOTissue_Brackwell>().FirstOrDefault(t => t.InstanceId == tissue)), static w => Named<IODustbin>(w, "Bin").Node, drop, settle: false);
            await thrown.SeenAsync(host, $"the tissue let go over the bin ({drop}) to go into it");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-chambers.png");

        await GoToAsync(host, browser, "TessaryAirport");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Towels(w).Count == 2), "the airport to be laid out");
        await SceneTouches.ViewAsync(host, 1f);
        foreach (ChildDrop drop in OnAndAbove)
        {
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Towels(w)[0], static w => Towels(w)[1].Node, drop);
            await Eventually.Until(
                () => host.Frames.InvokeAsync(static w => Towels(w) is var t && MathF.Abs(t[0].Bottom - t[1].Top) < 0.05f && t[0].Position.Z < t[1].Position.Z),
                $"the towel let go over the other ({drop}) to lie on it");
        }

        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-towels.png");

        await GoToAsync(host, browser, "Playroom");
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.FindAll<IODustbin>().Count == 1), "the playroom to be laid out");
        await SceneTouches.ViewAsync(host, -6f);
        await SceneTouches.DropLikeChildAsync(host, browser, static w => Named<IObject>(w, "Hat"), static w => Named<IODustbin>(w, "Bin").Node, new ChildDrop(0.5f, 3f));
        await Eventually.Until(
            () => host.Frames.InvokeAsync(static w => Named<IObject>(w, "Hat") is var hat && Named<IODustbin>(w, "Bin") is var bin
                && MathF.Abs(hat.Bottom - bin.Bottom) < 0.05f && hat.Position.Z < bin.Position.Z),
            "the hat let go high over the bin to come down before it");
        await BrowserArtifacts.ShootAsync(host, browser, "nothing-in-the-air-hat.png");
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>From one room to another as a child goes: the other island's scenes, then its tile.</summary>
    private static async Task GoToAsync(RunningHost host, BrowserSession browser, string scene)
    {
        string selection = await host.Frames.InvokeAsync(_ => SceneTouches.SelectionOf(scene));
        await host.Frames.InvokeAsync(_ =>
        {
            GameManager_2.LoadScene(selection, null);
            return true;
        });
        await SceneTouches.WaitForScene(host, browser, selection);
        await SceneTouches.TapUntilAsync(
            host,
            browser,
            world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == scene).Node.Position,
            world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == scene,
            $"the tile of '{scene}' to open it");
        await SceneTouches.WaitForScene(host, browser, scene);
    }

    private static IObject Goblet(World world) => world.FindAll<IObject>().Where(static o => o.Name == "Goblet").OrderBy(static o => o.StartPosition.X).First();

    private static List<Lorvik.Tessary2.IOTowel> Towels(World world) => world.FindAll<Lorvik.Tessary2.IOTowel>().OrderBy(static t => t.StartPosition.X).ToList();

    private static T Named<T>(World world, string name)
        where T : Component => world.FindAll<T>().First(e => e.Name == name);
}
