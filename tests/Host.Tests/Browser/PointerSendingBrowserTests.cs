/*
 * Plays one finger on the page in a real browser and checks the pointer messages that leave over
 * its web socket. The socket handler parses each outgoing text frame and fills one queue, while
 * the test body touches the page and polls that queue, since frames arrive on their own time. Real
 * touches come first, one move a frame; then a scripted burst within a single frame shows which
 * points are kept. Expected points are turned from page to screen coordinates before they are
 * compared.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Microsoft.Playwright;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>What the page sends of a finger: every animation frame the finger moved in, its first point at once and its latest.</summary>
[Collection(BrowserCollectionK.Name)]
public sealed class PointerSendingBrowserTests(SharedChromium chromium)
{
    private const int Width = 800;
    private const int Height = 600;
    /// <summary>
    /// Resolves in the second animation frame callback, so one full frame has begun and ended after
    /// the call and what the page sends per frame has had its turn.
    /// </summary>
    private const string TwoFrames = "() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))";

    [BrowserFact]
    public async Task A_moving_finger_is_sent_every_frame_with_its_latest_point_and_lifts_where_it_last_was()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        var sent = new ConcurrentQueue<PointerMessage>();
        // Attached before the page is opened, because a socket the page opens while loading would
        // otherwise go unheard.
        browser.Page.WebSocket += (_, socket) => socket.FrameSent += (_, frame) =>
        {
            if (PointerMessage.Read(frame.Text) is { } message)
            {
                sent.Enqueue(message);
            }
        };
        await browser.Page.GotoAsync(host.Address.ToString());
        // The expected points are flipped by Height, so the world must have taken on the page's
        // size before the first touch.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");

        await browser.TouchAsync("touchStart", (1, 100, 300));
        PointerMessage? first = await Eventually.Until(() => Task.FromResult(sent.FirstOrDefault()), static m => m is not null, "the press to be sent");
        PointerMessage down = Assert.IsType<PointerMessage>(first);
        Assert.Equal("down", down.Phase);

        // One move a frame: each is sent, none is held back for a later frame.
        var moved = new List<Vector2>();
        for (int step = 1; step <= 8; step++)
        {
            // Runs from (140, 290) to (420, 220); no two points are alike, so a repeated or
            // skipped one shows in the comparison.
            var point = new Vector2(100 + (step * 40), 300 - (step * 10));
            moved.Add(point);
            await browser.TouchAsync("touchMove", (1, point.X, point.Y));
            await browser.Page.EvaluateAsync(TwoFrames);
        }

        await Eventually.Until(() => Task.FromResult(sent.Count(static m => m.Phase == "move") >= moved.Count), "every frame's move to be sent");
        // Compares order and number as well as points: a ninth move, or two swapped ones, fails
        // here.
        Assert.Equal(moved.Select(PageToScreen), sent.Where(static m => m.Phase == "move").Select(static m => m.Point));

        // Five moves within one frame, as the browser tells them at once: the first is sent then, of the
        // rest only the latest, and the release follows it at once, at its point.
        int before = sent.Count;
        // One script dispatches all six events, so no animation frame can run between them. They
        // carry the id of the real press, which ties them to the finger already down.
        await browser.Page.EvaluateAsync(
            """
            ([id]) => {
              const canvas = document.getElementById('stage');
              for (let i = 1; i <= 5; i++) {
                canvas.dispatchEvent(new PointerEvent('pointerrawupdate', { pointerId: id, clientX: 500 + i * 10, clientY: 200, bubbles: true }));
              }
              canvas.dispatchEvent(new PointerEvent('pointerup', { pointerId: id, clientX: 560, clientY: 200, bubbles: true }));
            }
            """,
            new object[] { down.Id });
        await browser.Page.EvaluateAsync(TwoFrames);
        await Eventually.Until(() => Task.FromResult(sent.Count >= before + 3), "the burst and the release to be sent");
        // The browser's own finger is still down after the scripted release; lifting it must add
        // no second "up", as exactly three messages are expected below.
        await browser.TouchAsync("touchEnd");
        await browser.Page.EvaluateAsync(TwoFrames);

        PointerMessage[] after = [.. sent.Skip(before)];
        Assert.Equal(["move", "move", "up"], after.Select(static m => m.Phase));
        // The burst starts at x 510, and page y 200 becomes screen y 600 - 200 = 400.
        Assert.Equal(PageToScreen(new Vector2(510, 200)), after[0].Point);
        Assert.Equal(PageToScreen(new Vector2(550, 200)), after[1].Point);
        Assert.Equal(PageToScreen(new Vector2(560, 200)), after[2].Point);
        Assert.All(sent, m => Assert.Equal(down.Id, m.Id));
    }

    /// <summary>The engine's screen point of a page point: device pixels (scale 1) from the bottom-left.</summary>
    private static Vector2 PageToScreen(Vector2 page) => new(page.X, Height - page.Y);

    private sealed record PointerMessage(string Phase, int Id, Vector2 Point)
    {
        /// <summary>
        /// Gives null for an empty frame and for JSON whose "t" is not "pointer", so the queue
        /// holds pointer messages alone; text that is not JSON throws.
        /// </summary>
        public static PointerMessage? Read(string? text)
        {
            if (string.IsNullOrEmpty(text))
            {
                return null;
            }

            using var document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            if (!root.TryGetProperty("t", out JsonElement kind) || kind.GetString() != "pointer")
            {
                return null;
            }

            return new PointerMessage(
                Expect.NotNull(root.GetProperty("phase").GetString()),
                root.GetProperty("id").GetInt32(),
                new Vector2(root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle()));
        }
    }
}
