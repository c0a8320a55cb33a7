/*
 * Plays video through a real page and checks that the page and the game agree on how it ended. One
 * test lets the start-up clip run out and expects the home screen; the other plays a file that is
 * no video and expects one error. Both finish by counting the video elements in the page's video
 * layer that are not hidden, which must be none.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Host.Tests.Browser;

[Collection(BrowserCollectionD.Name)]
public sealed class VideoBrowserTests(SharedChromium chromium)
{
    [BrowserFact]
    public async Task The_start_up_clip_plays_over_the_page_to_its_end_and_the_home_screen_follows()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") }, playStartUpClip: true);
        await using BrowserSession browser = await chromium.OpenAsync(1280, 720);
        await browser.Page.GotoAsync(host.Address.ToString());

        // Seeing the clip first gives the final count of zero its meaning: the video was shown and
        // then hidden, not simply never started.
        await browser.Page.WaitForFunctionAsync("() => document.querySelector('#video-layer video:not([hidden])') !== null");
        await host.WaitForSceneAsync("HomeScreen");
        Assert.Equal(0, await browser.Page.Locator("#video-layer video:not([hidden])").CountAsync());
    }

    [BrowserFact]
    public async Task A_video_the_page_cannot_play_raises_the_players_error_at_once_and_nothing_waits_for_its_end()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ForceDemoScene = true });
        await using BrowserSession browser = await chromium.OpenAsync(640, 480);
        await browser.Page.GotoAsync(host.Address.ToString());
        // The game reports 640 by 480 only once the page has told it its size, so the player
        // starts with a page there to answer.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(640f, 480f)), "the page's size");
        string file = Path.Combine(host.DataPath, "broken.mp4");
        await File.WriteAllTextAsync(file, "these bytes are no video at all");
        var heard = new List<string>();

        await host.Frames.InvokeAsync(world =>
        {
            VideoPlayer player = world.CreateNode("Intro").AddComponent<VideoPlayer>();
            player.Clip = new VideoClip(world, "broken", 5f) { SourcePath = file };
            player.ErrorReceived += (_, message) => heard.Add("error: " + message);
            // Listening for the end as well lets Assert.Single fail if the player reports both an
            // error and an end.
            player.LoopPointReached += _ => heard.Add("end");
            player.Play();
        });

        // The list is copied inside a frame call, and polling stops at the first event of either
        // kind.
        string[] events = await Eventually.Until(() => host.Frames.InvokeAsync(_ => heard.ToArray()), e => e.Length > 0, "the page's word on the video");
        Assert.StartsWith("error: VideoPlayer on 'Intro' cannot play the clip 'broken': ", Assert.Single(events), StringComparison.Ordinal);
        Assert.False(await host.Frames.InvokeAsync(world => Expect.NotNull(Expect.NotNull(world.FindNode("Intro")).GetComponent<VideoPlayer>()).IsPlaying));
        Assert.Equal(0, await browser.Page.Locator("#video-layer video:not([hidden])").CountAsync());
    }
}
