using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>
/// The attic, the living room's hidden scene, in the page: reached by the mouse hole and by the star a
/// child drops on its outline, left by its hatch, each way heard; its wall shows only what is drawn on it.
/// </summary>
[Collection(BrowserCollectionB.Name)]
public sealed class AtticBrowserTests(SharedChromium chromium)
{
    private const string Room = "LivingRoom";
    private const string Attic = "Attic";

    [BrowserTheory]
    [InlineData(1280, 720)]
    [InlineData(844, 390)]
    public async Task The_mouse_hole_opens_the_attic_with_a_squeak_whose_wall_is_clean_and_whose_hatch_creaks_back(int width, int height)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(width, height);
        List<string> failures = SceneTouches.WatchFailures(browser);
        PageSounds heard = PageSounds.Watch(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Room, width, height);
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<GiftBox>().Count == 1), "the living room to be laid out");
        await BrowserArtifacts.ShootAsync(host, browser, $"livingroom-{width}x{height}.png");

        await SceneTouches.ViewAsync(host, await host.Frames.InvokeAsync(static world => Hidden(world, "Mouse Hole").Node.Position.X));
        int mark = heard.Mark();
        await SceneTouches.TapUntilAsync(host, browser, static world => Hidden(world, "Mouse Hole").Node.Position, static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == Attic, "the mouse hole to open the attic");
        await heard.HeardAsync("mouse squeak", mark, "the mouse hole tapped");
        await SceneTouches.WaitForScene(host, browser, Attic);
        string shot = $"attic-{width}x{height}.png";
        await BrowserArtifacts.ShootAsync(host, browser, shot);
        float wallFoot = (await SceneTouches.PagePointAsync(host, static world => new Vector3(0f, -1f, 0f))).Y;
        DecodedImage image = ImageDecoder.Decode(await File.ReadAllBytesAsync(BrowserArtifacts.PathOf(shot)), out string? error) ?? throw new InvalidOperationException(error);
        Assert.Equal(0, CreamOnTheWall(image, width, wallFoot));

        mark = heard.Mark();
        await SceneTouches.TapUntilAsync(host, browser, static world => Hidden(world, "Hatch").Node.Position, static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == Room, "the hatch to lead back");
        await heard.HeardAsync("wooddooropen", mark, "the hatch tapped");
        await SceneTouches.WaitForScene(host, browser, Room);
        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    [BrowserFact]
    public async Task The_star_a_child_drops_on_its_outline_fills_it_and_opens_the_attic()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        List<string> failures = SceneTouches.WatchFailures(browser);
        await SceneTouches.EnterFromSelectionAsync(host, browser, Room, 1280, 720);
        foreach (ChildDrop drop in ChildDrop.All)
        {
            await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<GiftBox>().Count == 1 && world.FindAll<HiddenSilhouette>().Count == 1), "the living room to be laid out");
            await SceneTouches.ViewAsync(host, -8f);
            await SceneTouches.DropLikeChildAsync(host, browser, static w => Star(w), static w => Outline(w).Node, drop, settle: false);
            await Eventually.Until(() => host.Frames.InvokeAsync(static w => w.Scenes.ActiveScene.Name == Attic || Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || Expect.NotNull(Outline(w).filledSilhouette).ActiveSelf), $"the star dropped {drop} to fill its outline");
            await SceneTouches.WaitForScene(host, browser, Attic);
            await SceneTouches.TapUntilAsync(host, browser, static world => Hidden(world, "Hatch").Node.Position, static world => Expect.NotNull(SceneBuilder.Instance).IsSceneLoading || world.Scenes.ActiveScene.Name == Room, "the hatch to lead back");
            await SceneTouches.WaitForScene(host, browser, Room);
        }

        await SceneTouches.AssertCleanAsync(browser, failures);
    }

    /// <summary>Pixels of the pale cream of a stray shape on the attic's wall, between the top bar and the wall's foot (page y).</summary>
    private static int CreamOnTheWall(DecodedImage image, int pageWidth, float wallFoot)
    {
        int scale = image.Width / pageWidth;
        int count = 0;
        for (int pageY = 70; pageY < (int)wallFoot - 4; pageY++)
        {
            int y = image.Height - 1 - (pageY * scale);
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                if (Math.Abs(image.Rgba[i] - 250) < 6 && Math.Abs(image.Rgba[i + 1] - 230) < 8 && Math.Abs(image.Rgba[i + 2] - 200) < 10)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static hiddenScene Hidden(World world, string name) => world.FindAll<hiddenScene>().Single(h => h.Name == name);

    private static HiddenSilhouette Outline(World world) => world.FindAll<HiddenSilhouette>().Single();

    private static IObject Star(World world) => world.FindAll<IObject>().Single(static o => o.Name == "Star");
}
