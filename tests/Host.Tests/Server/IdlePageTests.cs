/*
 * Measures what an idle room costs a connected page, in bytes sent over 600 frames. The test opens
 * a room, waits until loading and movement are over, then connects a PageClient and settles its
 * size. Only messages whose frame number lies in the window after that are added up. World state
 * is read through Frames.InvokeAsync, while the final check for rest leaves the frame loop
 * undisturbed.
 */
using System.Numerics;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Display;
using PlayIsles.Host.Tests.Browser;
using PlayIsles.Host.Tests.Display;

namespace PlayIsles.Host.Tests.Server;

/// <summary>A play scene left alone with a page open costs the page next to nothing.</summary>
public sealed class IdlePageTests
{
    private const int Width = 960;
    private const int Height = 640;

    /// <summary>Ten seconds of game time.</summary>
    private const int IdleFrames = 600;

    /// <summary>The kitchen's kettle steams and the airport's teleporter glows while they stand idle: the page runs those emitters alone.</summary>
    [Theory]
    [InlineData("Playroom")]
    [InlineData("CastleKitchen")]
    [InlineData("TessaryAirport")]
    public async Task A_room_standing_idle_with_its_palette_closed_sends_a_page_under_20_KB_in_ten_seconds(string room)
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await host.OpenSceneSelectionAsync(withoutPage: true, selection: await host.Frames.InvokeAsync(_ => SceneTouches.SelectionOf(room)));
        await host.Frames.InvokeAsync(world => world.FindAll<SceneSelectionItem>().Single(t => t.Name == room).OnTap(Vector2.Zero, 0));
        await host.WaitForSceneAsync(room);
        // Late loading or an object still moving would send changes that are not part of idling,
        // so the measurement has to wait for both.
        await Eventually.Until(
            () => host.Frames.InvokeAsync(static world => world.FindAll<Batch>().Any(static b => b.IsLoaded) && world.FindAll<IOSimple>().All(static o => o.moveCoroutine == null)),
            "the palette's page loaded and the room at rest");
        Assert.False(await host.Frames.InvokeAsync(static _ => Expect.NotNull(CharacterPalette.Current).IsShowing));
        if (room != "Playroom")
        {
            // Guards the measurement itself: without a playing emitter that has live particles,
            // these rooms would meet the limit without testing what emitters cost.
            Assert.True(await host.Frames.InvokeAsync(static w => w.FindAll<ParticleEmitter>().Exists(static e => e.IsPlaying && e.ParticleCount > 0)), "no emitter plays in the room");
        }

        await using PageClient page = await PageClient.ConnectAsync(host.Address);
        await page.SendAsync(new { t = "resize", w = Width, h = Height });
        await page.FrameAsync(static f => f.Kind == DisplayMessageKind.Keyframe || f.ScreenWidth == Width, "the page's first picture");
        // The picture may be a keyframe sent before the resize took effect, so the host's own
        // screen size is checked as well.
        await Eventually.Until(() => host.Frames.InvokeAsync(static w => Screen.GetSize(w) == new Vector2(Width, Height)), "the resize");
        // The window opens one frame after the current one, which keeps the first picture and the
        // resize out of the sum.
        long from = await host.Frames.InvokeAsync(static w => w.Clock.FrameCount) + 1;
        await Eventually.Until(() => host.Frames.InvokeAsync(w => w.Clock.FrameCount >= from + IdleFrames), "ten seconds of frames");

        // The window is half open: from frame 101, say, it takes 101 to 700, which is exactly 600
        // frames.
        DisplayMessage[] idle = [.. page.Frames.Where(f => f.Frame >= from && f.Frame < from + IdleFrames)];
        long sent = idle.Sum(static f => (long)f.Length);
        Assert.NotEmpty(idle);
        // Spread over the window, 20,000 bytes is about 33 bytes per frame, so there is no room
        // for regular full pictures. The count and the largest message are reported to show
        // whether many small messages or one big one broke the limit.
        Assert.True(sent < 20_000, $"{sent} B in {idle.Length} messages over {IdleFrames} frames; the largest: {idle.Max(static f => f.Length)} B.");

        // Left alone (nothing asked of the frame loop, which a question would wake), the host comes to rest with the page open.
        await Eventually.Until(() => Task.FromResult(host.Frames.AtRest), "the host to rest", TimeSpan.FromSeconds(10));
    }
}
