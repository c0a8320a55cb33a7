using System.Numerics;
using System.Text.Json;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>What the page draws of masks, meshes and textures made at run time, read back from its canvas.</summary>
[Collection(BrowserCollectionC.Name)]
public sealed class RenderingBrowserTests(SharedChromium chromium)
{
    private const int Width = 800;
    private const int Height = 600;

    private static readonly Color32 Orange = new(255, 140, 0);
    private static readonly Color32 Blue = new(30, 90, 255);
    private static readonly Color32 Paper = new(250, 250, 250);

    [BrowserFact]
    public async Task Two_masked_glasses_side_by_side_each_show_their_fill_only_through_their_own_mask()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await OpenBlankStageAsync(host, browser);

        await host.Frames.InvokeAsync(world =>
        {
            using World.Scope scope = world.Enter();
            // Each mask is wider than its glass, as level masks often are: the left one reaches over the right glass.
            // Its top quarter is almost clear (alpha 40 of 255, under the cut-off of 0.2): that part does not mask.
            Glass(world, "Left glass", new Vector2(-1f, 0f), Orange, maskCentre: new Vector2(-1f, 0f), faintTop: true);
            // Half full: its mask's top edge is at the glass's middle.
            Glass(world, "Right glass", new Vector2(1f, 0f), Blue, maskCentre: new Vector2(1f, -1.5f), faintTop: false);
        });
        await WaitForPictureAsync(host, browser);
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = ArtifactPath("two-glasses.png") });

        // The right glass above its level, where only the left glass's mask lies: no blue.
        Assert.Equal(Paper, await PixelAtAsync(browser, new Vector2(0.5f, 0.5f)));
        Assert.Equal(Paper, await PixelAtAsync(browser, new Vector2(1.5f, 0.5f)));
        Assert.Equal(Blue, await PixelAtAsync(browser, new Vector2(0.5f, -1f)));
        Assert.Equal(Blue, await PixelAtAsync(browser, new Vector2(1.5f, -1f)));
        // The left glass: fully shown where its mask's alpha is over the cut-off (not half-blended), hidden above.
        Assert.Equal(Orange, await PixelAtAsync(browser, new Vector2(-1f, 0f)));
        Assert.Equal(Orange, await PixelAtAsync(browser, new Vector2(-0.5f, -1f)));
        Assert.Equal(Paper, await PixelAtAsync(browser, new Vector2(-1f, 1.3f)));
    }

    [BrowserFact]
    public async Task A_scrolled_mesh_wraps_its_texture_and_a_board_painted_at_run_time_shows_its_patch()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await OpenBlankStageAsync(host, browser);

        Texture board = await host.Frames.InvokeAsync(world =>
        {
            using World.Scope scope = world.Enter();
            // A belt 4 × 1 units at y 2, its texture red on the left half and green on the right, scrolled a quarter.
            SkinnedSprite belt = world.CreateNode("Belt").AddComponent<SkinnedSprite>();
            belt.Node.LocalPosition = new Vector3(0f, 2f, 0f);
            belt.Sprite = SolidSprite(32, 8, 8f, (x, _) => x < 16 ? new Color32(220, 30, 30) : new Color32(30, 160, 60));
            belt.Mesh = new SpriteMesh
            {
                vertices = [new(-2f, 0.5f), new(-2f, -0.5f), new(2f, -0.5f), new(2f, 0.5f)],
                uvs = [new(0.25f, 1f), new(0.25f, 0f), new(1.25f, 0f), new(1.25f, 1f)],
                triangles = [0, 2, 1, 0, 3, 2],
            };

            // A 64 × 64 white board, 2 × 2 units, centred at (0, -2.5).
            SpriteRenderer renderer = world.CreateNode("Board").AddComponent<SpriteRenderer>();
            renderer.Node.LocalPosition = new Vector3(0f, -2.5f, 0f);
            renderer.Sprite = SolidSprite(64, 64, 32f, (_, _) => new Color32(255, 255, 255));
            return renderer.Sprite.Texture;
        });
        await WaitForPictureAsync(host, browser);

        await host.Frames.InvokeAsync(_ =>
        {
            Span<Color32> pixels = board.Pixels32;
            for (int y = 40; y < 50; y++)
            {
                pixels.Slice((y * 64) + 40, 10).Fill(new Color32(20, 20, 20));
            }

            board.MarkDirty(40, 40, 10, 10);
            board.Apply();
        });
        await WaitForPictureAsync(host, browser);
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = ArtifactPath("mesh-and-board.png") });

        // u = 0.25 + (x + 2) / 4 along the belt: red below 0.5, green to 1, red again past the wrap.
        Assert.Equal(new Color32(220, 30, 30), await PixelAtAsync(browser, new Vector2(-1.5f, 2f)));
        Assert.Equal(new Color32(30, 160, 60), await PixelAtAsync(browser, new Vector2(-0.5f, 2f)));
        Assert.Equal(new Color32(30, 160, 60), await PixelAtAsync(browser, new Vector2(0.5f, 2.3f)));
        Assert.Equal(new Color32(220, 30, 30), await PixelAtAsync(browser, new Vector2(1.5f, 1.7f)));
        Assert.Equal(Paper, await PixelAtAsync(browser, new Vector2(2.3f, 2f)));
        // The board: the painted block (texels 40 to 49) and the white around it.
        Assert.Equal(new Color32(20, 20, 20), await PixelAtAsync(browser, new Vector2(((45f + 0.5f) / 32f) - 1f, -2.5f + ((45f + 0.5f) / 32f) - 1f)));
        Assert.Equal(new Color32(255, 255, 255), await PixelAtAsync(browser, new Vector2(-0.5f, -3f)));
    }

    /// <summary>
    /// A glass: a sorting group holding its liquid (a 1.6 × 3 unit sprite shown inside masks) and a
    /// level mask 4 × 3 units, its top quarter faint when asked.
    /// </summary>
    private static void Glass(World world, string name, Vector2 at, Color32 liquid, Vector2 maskCentre, bool faintTop)
    {
        SceneNode glass = world.CreateNode(name);
        glass.LocalPosition = new Vector3(at, 0f);
        glass.AddComponent<SortingGroup>();

        SceneNode fill = world.CreateNode("filler", glass);
        SpriteRenderer fillRenderer = fill.AddComponent<SpriteRenderer>();
        fillRenderer.Sprite = SolidSprite(16, 30, 10f, (_, _) => liquid);
        fillRenderer.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;

        SceneNode level = world.CreateNode("Level", glass);
        level.Position = new Vector3(maskCentre, 0f);
        SpriteMask mask = level.AddComponent<SpriteMask>();
        mask.Sprite = SolidSprite(40, 32, 10f, (_, y) => new Color32(255, 255, 255, faintTop && y >= 24 ? (byte)40 : (byte)128));
        mask.Node.LocalScale = new Vector3(1f, 30f / 32f, 1f);
    }

    private static Sprite SolidSprite(int width, int height, float pixelsPerUnit, Func<int, int, Color32> colour)
    {
        var texture = new Texture(width, height, "made in code");
        Span<Color32> pixels = texture.Pixels32;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = colour(x, y);
            }
        }

        texture.Apply();
        return new Sprite(texture, new Rect(0f, 0f, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }

    /// <summary>Opens the page on the demo scene with everything but the camera hidden, over a plain background.</summary>
    [BrowserFact]
    public async Task A_screenshot_waits_for_the_textures_drawn_and_not_for_a_clear_sprite_or_a_mask_that_clips_nothing()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await host.WaitForSceneAsync("HomeScreen");
        await BrowserArtifacts.ShootAsync(host, browser, "home-800x600.png");
        const string Fetched = "() => performance.getEntriesByType('resource').filter((e) => e.name.includes('/texture/')).length";
        int before = await browser.Page.EvaluateAsync<int>(Fetched);

        await host.Frames.InvokeAsync(world =>
        {
            using World.Scope scope = world.Enter();
            Picture(world, "Clear", "Art/CastleChambers/Privy.svg", new Color(1f, 1f, 1f, 0f));
            Picture(world, "Shown", "Art/CastleChambers/Privy-Seat.svg", Color.White);
            world.CreateNode("Lone mask").AddComponent<SpriteMask>().Sprite = world.Resources.Load<Sprite>("Art/CastleKitchen/Burner-Flames.svg");
        });
        await BrowserArtifacts.ShootAsync(host, browser, "home-with-clear-sprite-800x600.png");

        Assert.Equal(before + 1, await browser.Page.EvaluateAsync<int>(Fetched));
        Assert.Equal(0, await browser.Page.EvaluateAsync<int>("() => window.playIsles.texturesLoading().length"));
    }

    private static void Picture(World world, string name, string art, Color color)
    {
        SpriteRenderer renderer = world.CreateNode(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = world.Resources.Load<Sprite>(art);
        renderer.Color = color;
        renderer.Node.Position = new Vector3(0f, 0f, 10f);
    }

    private static async Task OpenBlankStageAsync(RunningHost host, BrowserSession browser)
    {
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await browser.Page.WaitForFunctionAsync("() => window.playIsles && window.playIsles.drawn > 0");
        await host.Frames.InvokeAsync(world =>
        {
            Camera camera = Expect.NotNull(Camera.GetMain(world));
            camera.BackgroundColor = Paper.ToColor();
            foreach (SceneNode root in world.Scenes.ActiveScene.RootNodes.ToArray())
            {
                if (root != camera.Node)
                {
                    root.SetActive(false);
                }
            }
        });
    }

    /// <summary>Waits until the page has drawn the world's current frame.</summary>
    private static async Task WaitForPictureAsync(RunningHost host, BrowserSession browser)
    {
        long frame = await host.Frames.InvokeAsync(world => world.Clock.FrameCount);
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {frame}");
        await browser.Page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");
    }

    /// <summary>The canvas pixel where a world point shows (camera of orthographic size 5 at the origin).</summary>
    private static async Task<Color32> PixelAtAsync(BrowserSession browser, Vector2 world)
    {
        float unit = Height / 10f;
        int x = (int)MathF.Round((Width / 2f) + (world.X * unit));
        int y = (int)MathF.Round((Height / 2f) - (world.Y * unit));
        JsonElement rgba = await browser.Page.EvaluateAsync<JsonElement>(
            $"() => Array.from(document.getElementById('stage').getContext('2d').getImageData({x}, {y}, 1, 1).data)");
        return new Color32(rgba[0].GetByte(), rgba[1].GetByte(), rgba[2].GetByte(), rgba[3].GetByte());
    }

    private static string ArtifactPath(string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
