/*
 * Plays the part of a browser page against a running host, over its socket and its HTTP address,
 * and checks what passes between page and game world in both directions. A test opens one or more
 * PageClient connections, sends JSON messages whose "t" names their kind, and reads back events
 * and display frames. World state is touched in delegates given to host.Frames.InvokeAsync, which
 * run on the host's frame thread. Effects arrive some frames after their cause, so tests poll with
 * Eventually.Until or await an event before they assert. Files that a test writes under the
 * content folder's Resources are what the host then loads and serves.
 */
using System.Net.Http;
using System.Numerics;
using System.Text.Json;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Host.Display;
using PlayIsles.Host.Page;
using PlayIsles.Host.Tests.Display;
using QuabPlugin.UI;
using QuabPlugin.WebView;

namespace PlayIsles.Host.Tests.Server;

/// <summary>
/// xUnit makes a new instance for each test and awaits InitializeAsync before and DisposeAsync
/// after it, so no test sees the host, world or files of another.
/// </summary>
public sealed class PageProtocolTests : IAsyncLifetime
{
    /// <summary>
    /// The GUID keeps the folders of tests and test runs on the same machine apart, so deleting one
    /// cannot remove another's files.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "playisles-content-" + Guid.NewGuid().ToString("N"));
    private RunningHost host = null!;

    /// <summary>
    /// The folder and its build.json have to exist before the host is started on that path.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        // An empty scene list makes the host fall back to the demo scene, whose Apple, Plate, Pear
        // and Basket the tests look up by name.
        await File.WriteAllTextAsync(Path.Combine(content, "build.json"), """{ "scenes": [] }""");
        // What is sent in which frame is checked here: the frames follow the wall clock as in the shipped host.
        host = await RunningHost.StartAsync(new HostOptions { ContentPath = content }, realTime: true);
    }

    public async Task DisposeAsync()
    {
        // The host goes first, so the folder is not deleted beneath a server that may still be
        // reading from it.
        await host.DisposeAsync();
        Directory.Delete(content, recursive: true);
    }

    /// <summary>
    /// Projects a node's position through the main camera, giving the point a page would have to
    /// touch to hit it. The result depends on the screen size at the time of the call, so ask only
    /// after a resize has been applied.
    /// </summary>
    private Task<Vector2> ScreenPointOf(string nodeName) => host.Frames.InvokeAsync(world =>
    {
        SceneNode node = Expect.NotNull(world.FindNode(nodeName));
        return Expect.NotNull(Camera.GetMain(world)).WorldToScreen(new Vector2(node.Position.X, node.Position.Y));
    });

    /// <summary>
    /// Null means that the node exists but has no parent; a missing node fails the expectation
    /// instead, so polling for a parent cannot hide a wrong name.
    /// </summary>
    private Task<string?> ParentOf(string nodeName) =>
        host.Frames.InvokeAsync(world => Expect.NotNull(world.FindNode(nodeName)).Parent is { } parent ? parent.Name : null);

    [Fact]
    public async Task Without_a_scene_in_the_build_list_the_demo_scene_shows_and_two_fingers_drag_two_objects_at_once()
    {
        Assert.Equal(Demo.DemoScene.SceneName, await host.Frames.InvokeAsync(w => w.Scenes.ActiveScene.Name));
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        await page.SendAsync(new { t = "resize", w = 1000, h = 600 });
        // The screen points below are worked out for 1000 by 600. Without this wait they could be
        // projected for the earlier size, and the presses would miss their objects.
        await Eventually.Until(() => host.Frames.InvokeAsync(w => Screen.GetSize(w) == new Vector2(1000f, 600f)), "the resize");

        Vector2 apple = await ScreenPointOf("Apple");
        Vector2 plate = await ScreenPointOf("Plate");
        Vector2 pear = await ScreenPointOf("Pear");
        Vector2 basket = await ScreenPointOf("Basket");
        // The ids tell the two fingers apart: 11 holds the apple and 12 the pear until their last
        // messages.
        await page.SendAsync(new { t = "pointer", phase = "down", id = 11, x = apple.X, y = apple.Y });
        await page.SendAsync(new { t = "pointer", phase = "down", id = 12, x = pear.X, y = pear.Y });
        // Both presses must be down together before anything moves, otherwise the test could pass
        // with one drag following the other.
        await Eventually.Until(() => host.Frames.InvokeAsync(w => w.Input.PointerCount == 2), "both presses");
        // Steps 1 to 4 put each finger at 0.25, 0.5, 0.75 and 1 of its way, so the last move lies
        // exactly on the target. The moves alternate between the ids, which mixes the two drags on
        // the socket.
        for (int step = 1; step <= 4; step++)
        {
            Vector2 a = Vector2.Lerp(apple, plate, step / 4f);
            Vector2 b = Vector2.Lerp(pear, basket, step / 4f);
            await page.SendAsync(new { t = "pointer", phase = "move", id = 11, x = a.X, y = a.Y });
            await page.SendAsync(new { t = "pointer", phase = "move", id = 12, x = b.X, y = b.Y });
        }

        // One finger ends with "up" and the other with "cancel", so both ways of ending a drag are
        // expected to drop the object where the finger is.
        await page.SendAsync(new { t = "pointer", phase = "up", id = 11, x = plate.X, y = plate.Y });
        await page.SendAsync(new { t = "pointer", phase = "cancel", id = 12, x = basket.X, y = basket.Y });

        // The wait ends at any parent at all and the assertion then checks which one, so a drop on
        // the wrong object fails with its name rather than by running out of time.
        Assert.Equal("Plate", await Eventually.Until(() => ParentOf("Apple"), p => p is not null, "the apple on the plate"));
        Assert.Equal("Basket", await Eventually.Until(() => ParentOf("Pear"), p => p is not null, "the pear in the basket"));
        Assert.Equal(0, await host.Frames.InvokeAsync(w => w.Input.PointerCount));
    }

    [Fact]
    public async Task A_still_scene_is_told_to_the_page_once_in_a_while_and_a_change_at_once()
    {
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        // The keyframe's frame number is the starting point from which the quiet spells are
        // counted.
        DisplayMessage keyframe = await page.FrameAsync(static f => f.Kind == DisplayMessageKind.Keyframe, "the keyframe");
        await Eventually.Until(() => host.Frames.InvokeAsync(w => w.Clock.FrameCount >= keyframe.Frame + (4 * PagePublisher.QuietFrames)), "four quiet spells");
        // Read after the wait, so that it is the later end of the span in which "same" messages
        // can have been sent.
        long end = await host.Frames.InvokeAsync(static w => w.Clock.FrameCount);

        uint[] same = [.. page.Frames.Where(static f => f.Kind == DisplayMessageKind.Same).Select(static f => f.Frame)];
        // At least three are asked for although four spells have passed, since the newest may
        // still be on its way. The upper bound allows one per full spell and one more: if a spell
        // were 10 frames and 43 had passed, 43 / 10 + 1 gives 5.
        Assert.InRange(same.Length, 3, ((end - keyframe.Frame) / PagePublisher.QuietFrames) + 1);
        // Pairs each message with the one after it; neighbours must lie a full quiet spell apart,
        // which rules out bursts that the count alone would let through.
        Assert.All(same.Zip(same.Skip(1)), static pair => Assert.True(pair.Second - pair.First >= PagePublisher.QuietFrames));

        // The move and the frame count are taken in one delegate, so no frame can be stepped
        // between them and the count is that of the change itself.
        long moved = await host.Frames.InvokeAsync(static w =>
        {
            Expect.NotNull(w.FindNode("Apple")).LocalPosition += new Vector3(0.5f, 0f, 0f);
            return w.Clock.FrameCount;
        });
        DisplayMessage delta = await page.FrameAsync(f => f.Kind == DisplayMessageKind.Delta && f.Frame > moved, "the apple's move");
        // The host may step several frames to catch up with the wall clock, so the delta need not
        // carry the very next frame number, but it may lag by no more than one such catch-up.
        Assert.True(delta.Frame - moved <= HostApp.MaxCatchUpSteps);
    }

    [Fact]
    public async Task Escape_from_the_page_is_the_escape_key_of_the_world()
    {
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        await page.SendAsync(new { t = "key", key = "Escape", down = true });
        // The release is sent only once the key has been seen held. Sent together, both could take
        // effect between two polls and the held state would never be observed.
        await Eventually.Until(() => host.Frames.InvokeAsync(w => w.Input.GetKey(Key.Escape)), "Escape held");
        await page.SendAsync(new { t = "key", key = "Escape", down = false });
        await Eventually.Until(() => host.Frames.InvokeAsync(w => !w.Input.GetKey(Key.Escape)), "Escape released");
    }

    [Fact]
    public async Task A_native_dialog_goes_to_every_page_and_its_answer_reaches_the_game_once()
    {
        var replies = new List<string>();
        await using PageClient first = await PageClient.ConnectAsync(host.Address);
        // The answer callback appends to the list, which is afterwards read on the frame thread as
        // well.
        await host.Frames.InvokeAsync(_ => new UIManager().showDialog("Mavo", "Do you want to exit?", ["Yes", "No"], replies.Add));

        JsonElement shown = await first.EventAsync("native", e => e.GetProperty("method").GetString() == "showDialog");
        string id = Expect.NotNull(shown.GetProperty("dialog").GetString());
        // The first argument is one flat list: title, message, then the button texts in order. The
        // second repeats the dialog's id.
        Assert.Equal(["Mavo", "Do you want to exit?", "Yes", "No"], shown.GetProperty("args")[0].EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(id, shown.GetProperty("args")[1].GetString());

        // This page connects after the dialog was shown, so it can only know of it if the host
        // tells newcomers about dialogs that are still open.
        await using PageClient later = await PageClient.ConnectAsync(host.Address);
        await later.EventAsync("native", e => e.TryGetProperty("dialog", out JsonElement d) && d.GetString() == id);

        await first.SendAsync(new { t = "dialog", dialog = id, button = "Yes" });
        // Seeing the dialog closed on the second page guarantees that its "No" is sent after "Yes"
        // was accepted; otherwise the two answers would race and either could win.
        await later.EventAsync("dialogClosed", e => e.GetProperty("dialog").GetString() == id);
        await later.SendAsync(new { t = "dialog", dialog = id, button = "No" });
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => replies.Count == 1), "the game to hear the answer");
        // A count of one may be reached before the late "No" has been handled. Letting more than
        // ten further frames pass gives a second answer time to show up in the list.
        long frame = await host.Frames.InvokeAsync(w => w.Clock.FrameCount);
        await Eventually.Until(() => host.Frames.InvokeAsync(w => w.Clock.FrameCount > frame + 10), "a few more frames");

        Assert.Equal(["Yes"], await host.Frames.InvokeAsync(_ => replies.ToArray()));
        Assert.Empty(host.App.Native.OpenDialogIds);
    }

    [Fact]
    public async Task The_web_view_goes_to_every_page_and_a_players_close_reaches_the_game_once_while_frames_come_from_https_only()
    {
        var closes = new List<bool>();
        var browserClosed = new List<int>();
        await using PageClient first = await PageClient.ConnectAsync(host.Address);
        WebViewManager manager = await host.Frames.InvokeAsync(_ =>
        {
            var made = new WebViewManager();
            // The handler is attached before the view is loaded, so no close can go unheard.
            made.webViewClosed += closes.Add;
            made.loadWebView("https://promo.example/page", static url => url, null);
            return made;
        });

        JsonElement shown = await first.EventAsync("native", e => e.GetProperty("method").GetString() == "loadWebView");
        string id = Expect.NotNull(shown.GetProperty("webView").GetString());
        // ToString reduces the arguments to plain text whatever their JSON type, so that one list
        // of strings can be compared with them.
        Assert.Equal(["https://promo.example/page", "0", id], shown.GetProperty("args").EnumerateArray().Select(a => a.ToString()));
        await using PageClient later = await PageClient.ConnectAsync(host.Address);
        await later.EventAsync("native", e => e.TryGetProperty("webView", out JsonElement v) && v.GetString() == id);

        // An id that is not open goes first. Were it accepted, the game would hear a close for it
        // too and the final list would hold more than one entry.
        await first.SendAsync(new { t = "webViewClosed", webView = "another" });
        await first.SendAsync(new { t = "webViewClosed", webView = id });
        await later.EventAsync("webViewClosed", e => e.GetProperty("webView").GetString() == id);
        // The second page's close comes after it was told the view is gone, so it is a repeat and
        // must not raise the event again.
        await later.SendAsync(new { t = "webViewClosed", webView = id });
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => closes.Count == 1), "the game to hear the web view closed");
        // Closing from the game's side still calls back after the player has closed the view; the
        // callback comes in a later frame, hence the wait, and is expected to carry 0.
        await host.Frames.InvokeAsync(_ => manager.webView.closeWebView(browserClosed.Add));
        await Eventually.Until(() => host.Frames.InvokeAsync(_ => browserClosed.Count == 1), "the closed browser view's answer");

        bool[] heard = await host.Frames.InvokeAsync(_ => closes.ToArray());
        int[] results = await host.Frames.InvokeAsync(_ => browserClosed.ToArray());
        Assert.Equal([true], heard);
        Assert.Equal([0], results);
        // With no open view left to announce, a page that connects from now on has nothing to be
        // told.
        Assert.Null(host.App.Native.OpenWebViewEvent());
        using var http = new HttpClient { BaseAddress = host.Address };
        using HttpResponseMessage served = await http.GetAsync("/");
        // Joining copes with a policy split over several headers. The semicolon in the expected
        // text matters: it ends the directive, so "frame-src https: http:" would not match.
        string policy = string.Join(";", served.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("frame-src https:;", policy, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_question_from_the_page_is_answered_off_the_frame_thread_and_the_answer_sent_back()
    {
        // Registers the first answerer and notes the frame thread's id in the same delegate, for
        // comparison with the thread that later answers.
        int frameThread = await host.Frames.InvokeAsync(world =>
        {
            // Only the one address gets a value; null for others must still come back as an answer
            // holding JSON null, not as silence.
            world.Native.Answer("redirectURL", q => q.Argument<string>(0) == "https://own/" ? "https://own/" : null);
            return Environment.CurrentManagedThreadId;
        });
        int answeredOn = 0;
        await host.Frames.InvokeAsync(world => world.Native.Answer("closeBrowserView", _ =>
        {
            // Written on whichever thread answers, and read by the test only after the answer to
            // "q3" has arrived, when the write is done.
            answeredOn = Environment.CurrentManagedThreadId;
            return 7;
        }));
        await using PageClient page = await PageClient.ConnectAsync(host.Address);

        await page.SendAsync(new { t = "ask", ask = "q1", @class = "WebViewCallback", name = "redirectURL", args = new object[] { "https://own/" } });
        await page.SendAsync(new { t = "ask", ask = "q2", @class = "WebViewCallback", name = "redirectURL", args = new object[] { "https://else/" } });
        // An object is not accepted as an argument, unlike the number, null and boolean of "q3".
        // It is sent before "q3", whose answer is awaited before the test checks that "bad" got
        // none.
        await page.SendAsync(new { t = "ask", ask = "bad", @class = "WebViewCallback", name = "redirectURL", args = new object[] { new { deep = 1 } } });
        await page.SendAsync(new { t = "ask", ask = "q3", @class = "WebViewCallback", name = "closeBrowserView", args = new object?[] { 1, null, true } });

        Assert.Equal("https://own/", (await page.EventAsync("answer", e => e.GetProperty("ask").GetString() == "q1")).GetProperty("value").GetString());
        Assert.Equal(JsonValueKind.Null, (await page.EventAsync("answer", e => e.GetProperty("ask").GetString() == "q2")).GetProperty("value").ValueKind);
        Assert.Equal(7, (await page.EventAsync("answer", e => e.GetProperty("ask").GetString() == "q3")).GetProperty("value").GetInt32());
        Assert.NotEqual(frameThread, answeredOn);
        Assert.DoesNotContain(page.Events, e => e.TryGetProperty("ask", out JsonElement id) && id.GetString() == "bad");
    }

    [Fact]
    public async Task A_video_is_sent_to_the_page_served_in_ranges_and_the_pages_error_reaches_the_player()
    {
        string file = Path.Combine(content, "Resources", "intro.mp4");
        // Each byte equals its own offset, so the content of a range shows at once where it was
        // cut. The host passes the bytes on without their having to be a real video.
        await File.WriteAllBytesAsync(file, [.. Enumerable.Range(0, 100).Select(i => (byte)i)]);
        var errors = new List<string>();
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        int id = await host.Frames.InvokeAsync(world =>
        {
            VideoPlayer player = world.CreateNode("Intro").AddComponent<VideoPlayer>();
            player.Clip = new VideoClip(world, "intro", 3f) { SourcePath = file };
            player.ErrorReceived += (_, message) => errors.Add(message);
            player.Play();
            // The player's instance id is the number by which host and page refer to this video in
            // their messages.
            return player.InstanceId;
        });

        JsonElement prepare = await page.EventAsync("video", e => e.GetProperty("op").GetString() == "prepare" && e.GetProperty("video").GetInt32() == id);
        Assert.Equal(("video/mp4", false), (prepare.GetProperty("type").GetString(), prepare.GetProperty("loop").GetBoolean()));
        using var http = new HttpClient { BaseAddress = host.Address };
        using var ranged = new HttpRequestMessage(HttpMethod.Get, Expect.NotNull(prepare.GetProperty("src").GetString()).TrimStart('/'));
        // Both ends of an HTTP range are inclusive: 10 to 19 is ten bytes, matching
        // Enumerable.Range(10, 10) below.
        ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(10, 19);
        using HttpResponseMessage part = await http.SendAsync(ranged);
        Assert.Equal(System.Net.HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(Enumerable.Range(10, 10).Select(i => (byte)i), await part.Content.ReadAsByteArrayAsync());

        // A page connecting now is told about the video too.
        await using PageClient later = await PageClient.ConnectAsync(host.Address);
        await later.EventAsync("video", e => e.GetProperty("op").GetString() == "prepare" && e.GetProperty("video").GetInt32() == id);

        // No player has this id. It is sent ahead of the real error, so if it reached the player,
        // two messages would be heard and Assert.Single would fail.
        await page.SendAsync(new { t = "video", video = id + 1000, @event = "error", message = "not held" });
        await page.SendAsync(new { t = "video", video = id, @event = "error", message = "the file or its format is not supported" });

        string[] heard = await Eventually.Until(() => host.Frames.InvokeAsync(_ => errors.ToArray()), e => e.Length > 0, "the player's error");
        Assert.Contains("cannot play the clip 'intro': the file or its format is not supported", Assert.Single(heard), StringComparison.Ordinal);
        // A failed video is also ended: the page is told to stop it and the player no longer
        // counts as playing.
        await page.EventAsync("video", e => e.GetProperty("op").GetString() == "stop" && e.GetProperty("video").GetInt32() == id);
        Assert.False(await host.Frames.InvokeAsync(world => Expect.NotNull(Expect.NotNull(world.FindNode("Intro")).GetComponent<VideoPlayer>()).IsPlaying));
    }

    [Fact]
    public async Task Sounds_and_images_are_named_by_id_and_served_only_from_the_asset_folders()
    {
        string clipFile = Path.Combine(content, "Resources", "beep.wav");
        await File.WriteAllBytesAsync(clipFile, [1, 2, 3, 4]);
        string imageFile = Path.Combine(content, "Resources", "pic.png");
        await File.WriteAllBytesAsync(imageFile, [5, 6, 7]);
        // A real file beside the content folder, so that the 404 at the end is owed to where it
        // lies and not to its being absent.
        string outside = Path.Combine(Path.GetTempPath(), "playisles-outside-" + Guid.NewGuid().ToString("N") + ".wav");
        await File.WriteAllBytesAsync(outside, [9]);
        try
        {
            await using PageClient page = await PageClient.ConnectAsync(host.Address);
            (int inside, int stray, int texture) = await host.Frames.InvokeAsync(world =>
            {
                SceneNode node = world.CreateNode("Speaker");
                AudioSource source = node.AddComponent<AudioSource>();
                // The file holds four arbitrary bytes, so the "audio/wav" expected later cannot
                // have been read from its content.
                var beep = new AudioClip(world, "beep", 0.25f) { SourcePath = clipFile };
                var strayClip = new AudioClip(world, "stray", 0.25f) { SourcePath = outside };
                source.PlayOneShot(beep);
                source.PlayOneShot(strayClip);
                var image = new Texture(2, 2, "pic") { SourcePath = imageFile };
                node.AddComponent<SpriteRenderer>().Sprite = new Sprite(image, new Engine.Maths.Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f));
                return (beep.InstanceId, strayClip.InstanceId, image.InstanceId);
            });

            JsonElement started = await page.EventAsync("voice", e => e.GetProperty("op").GetString() == "start" && e.GetProperty("clip").GetInt32() == inside);
            Assert.Equal("beep", started.GetProperty("name").GetString());
            // Matched by voice and not by clip: the stop has to belong to the very playback whose
            // start was seen.
            await page.EventAsync("voice", e => e.GetProperty("op").GetString() == "stop" && e.GetProperty("voice").GetInt32() == started.GetProperty("voice").GetInt32());
            // The sprite's record carries the texture's instance id, which is also the last part
            // of the address the page fetches it from.
            await page.FrameAsync(f => f.Records.Values.Any(r => r.Kind == Host.Display.DisplayRecordKind.Sprite && r.AsSprite().Texture == texture), "the textured sprite");

            using var http = new HttpClient { BaseAddress = host.Address };
            using HttpResponseMessage clip = await http.GetAsync($"clip/{inside}");
            Assert.Equal("audio/wav", clip.Content.Headers.ContentType?.MediaType);
            Assert.Equal([1, 2, 3, 4], await clip.Content.ReadAsByteArrayAsync());
            using HttpResponseMessage image = await http.GetAsync($"texture/{texture}");
            Assert.Equal("image/png", image.Content.Headers.ContentType?.MediaType);
            Assert.Equal([5, 6, 7], await image.Content.ReadAsByteArrayAsync());
            Assert.Equal(404, await HttpProbe.StatusAsync(host.Address, $"/clip/{stray}"));
        }
        finally
        {
            // DisposeAsync removes only the content folder, so this file has to be deleted here
            // even when an assertion fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public async Task A_vector_picture_is_served_as_such_and_may_only_draw_when_opened_on_its_own()
    {
        string pictureFile = Path.Combine(content, "Resources", "picture.svg");
        // The script element stands for active content in a picture. It is not run here; the test
        // checks the headers that restrict it.
        await File.WriteAllTextAsync(pictureFile, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="-50 -100 100 100" width="25" height="25"><script>alert(1)</script></svg>""");
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        int texture = await host.Frames.InvokeAsync(world =>
        {
            // Loaded by name without its extension, so the picture passes through the resource
            // loader, unlike the hand-made texture of the test above.
            Sprite picture = Expect.NotNull(world.Resources.Load<Sprite>("picture"));
            world.CreateNode("Picture").AddComponent<SpriteRenderer>().Sprite = picture;
            return picture.Texture.InstanceId;
        });
        await page.FrameAsync(f => f.Records.Values.Any(r => r.Kind == Host.Display.DisplayRecordKind.Sprite && r.AsSprite().Texture == texture), "the picture's sprite");

        using var http = new HttpClient { BaseAddress = host.Address };
        using HttpResponseMessage served = await http.GetAsync($"texture/{texture}");

        Assert.Equal("image/svg+xml", served.Content.Headers.ContentType?.MediaType);
        // Browsers do not run scripts in an SVG shown as an image, but do when it is opened as a
        // document. The policy on the response is what applies then.
        string policy = string.Join(";", served.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("sandbox", policy, StringComparison.Ordinal);
        Assert.Contains("default-src 'none'", policy, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Opening_a_link_asks_the_page_to_open_it_and_only_web_and_mail_links_are_passed_on()
    {
        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        await host.Frames.InvokeAsync(world =>
        {
            // The refused link goes first. Had it been passed on, its event would precede the one
            // awaited below, and the address or the count would be wrong.
            world.App.OpenUrl("javascript:alert(1)");
            world.App.OpenUrl("https://example.org/help");
        });

        JsonElement opened = await page.EventAsync("openUrl");
        Assert.Equal("https://example.org/help", opened.GetProperty("url").GetString());
        Assert.Single(page.Events, e => e.GetProperty("t").GetString() == "openUrl");
    }
}
