using System.Numerics;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

[Collection(BrowserCollectionF.Name)]
public sealed class CanvasBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task World_space_canvases_draw_their_images_and_labels_in_place_and_a_finger_presses_their_button()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(960, 640);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(960f, 640f)), "the page's size");
        var clicks = new List<string>();

        await host.Frames.InvokeAsync(world =>
        {
            SceneNode camera = Expect.NotNull(Camera.GetMain(world)).Node;
            // A strip of buttons hung under the camera, along the bottom of the view.
            Canvas strip = WorldCanvas(world, "Strip", camera, new Vector2(600f, 120f), new Vector3(0f, -4.2f, 10f));
            Button shop = Panel(strip.Node, "Shop", new Color(0.2f, 0.5f, 0.9f), "Shop", 60);
            shop.OnClick.AddListener(() => clicks.Add("shop"));
            // A price tag standing at a world point, turned a little.
            Canvas tag = WorldCanvas(world, "Tag", null, new Vector2(200f, 100f), new Vector3(3.5f, 0.6f, 0f));
            tag.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
            tag.SortOrder = 20;
            Panel(tag.Node, "Price", new Color(1f, 0.85f, 0.3f), "3 coins", 40);
            camera.LocalPosition = new Vector3(0.5f, 0f, -10f);
        });
        await browser.Page.WaitForFunctionAsync($"() => window.playIsles.lastFrame >= {await host.Frames.InvokeAsync(world => world.Clock.FrameCount)}");
        await browser.Page.ScreenshotAsync(new PageScreenshotOptions { Path = BrowserArtifacts.PathOf("world-space-canvases.png") });

        Vector2 shopOnPage = await host.Frames.InvokeAsync(world =>
        {
            Rect onScreen = Expect.NotNull(Expect.NotNull(world.FindNode("Shop")).GetComponent<UiRect>()).ScreenRect;
            return new Vector2(onScreen.Center.X, Screen.GetSize(world).Y - onScreen.Center.Y);
        });
        await browser.TouchAsync("touchStart", (1, shopOnPage.X, shopOnPage.Y));
        await browser.TouchAsync("touchEnd");

        Assert.Equal(["shop"], await Eventually.Until(() => host.Frames.InvokeAsync(_ => clicks.ToArray()), c => c.Length > 0, "the shop button's click"));
    }

    private static Canvas WorldCanvas(World world, string name, SceneNode? parent, Vector2 size, Vector3 position)
    {
        SceneNode node = world.CreateNode(name, parent);
        node.LocalPosition = position;
        node.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        node.AddComponent<UiRect>().SizeDelta = size;
        Canvas canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortOrder = 50;
        return canvas;
    }

    /// <summary>A coloured button filling the canvas, with its text centred on it.</summary>
    private static Button Panel(SceneNode canvas, string name, Color color, string text, int fontSize)
    {
        SceneNode node = canvas.World.CreateNode(name, canvas);
        Fill(node.AddComponent<UiRect>());
        node.AddComponent<Image>().Color = color;
        Button button = node.AddComponent<Button>();
        SceneNode caption = canvas.World.CreateNode(name + " text", node);
        Fill(caption.AddComponent<UiRect>());
        Label label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = new Color(0.1f, 0.1f, 0.1f);
        return button;
    }

    private static void Fill(UiRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
