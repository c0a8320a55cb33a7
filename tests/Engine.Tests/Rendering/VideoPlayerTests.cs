/*
 * Checks when a video player becomes ready, plays, ends, loops or fails, by stepping a world frame
 * by frame and comparing the events heard with the frames they came in. In the first tests frame
 * time alone drives the player. In the last two a ReportingOutput is put in the world's video
 * service, and readiness, end and errors come from reports sent to that service, which the player
 * hears in the next step.
 */
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class VideoPlayerTests
{
    /// <summary>
    /// The caller owns the world and disposes it. Events land in one list with their frame number,
    /// so a single comparison checks kind, order, timing and the absence of extra events.
    /// </summary>
    private static (World World, VideoPlayer Player, List<string> Heard) Setup()
    {
        // Quarter-second frames make a clip of 1 s last four frames.
        World world = TestWorld.Create(TestWorld.Options with { FrameSeconds = 0.25 });
        VideoPlayer player = world.CreateNode("intro").AddComponent<VideoPlayer>();
        var heard = new List<string>();
        player.Prepared += _ => heard.Add(FormattableString.Invariant($"prepared@{world.Clock.FrameCount}"));
        player.LoopPointReached += _ => heard.Add(FormattableString.Invariant($"end@{world.Clock.FrameCount}"));
        // The message is left out here; a test that needs it adds its own handler.
        player.ErrorReceived += (_, message) => heard.Add("error");
        return (world, player, heard);
    }

    [Fact]
    public void Prepares_on_a_later_frame_then_ends_after_the_clip_length()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            player.Clip = new VideoClip("intro", 1f);
            player.Play();
            Assert.False(player.IsPrepared);
            Assert.False(player.IsPlaying);

            // Asked for between frames: the first frame still prepares, the next one has it ready.
            world.Step();
            Assert.False(player.IsPrepared);
            world.Step();
            Assert.True(player.IsPrepared);
            Assert.True(player.IsPlaying);

            // Playback counts from frame 1, where the clip became ready: frames 1 to 4 add up to 1
            // s, hence the end in frame 4. The steps run on to frame 6 to show that the end is
            // reported once.
            world.Step(5);

            Assert.Equal(["prepared@1", "end@4"], heard);
            Assert.False(player.IsPlaying);
            // At its end the player keeps the clip's length as its time, whereas Stop sets it back
            // to 0.
            Assert.Equal(1f, player.Time);
        }
    }

    [Fact]
    public void A_looping_video_reports_each_loop_and_goes_on()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            player.Clip = new VideoClip("intro", 0.5f);
            player.IsLooping = true;
            player.Play();

            // Half a second is two frames: frames 1 and 2 make the first round, 3 and 4 the
            // second.
            world.Step(5);

            Assert.Equal(["prepared@1", "end@2", "end@4"], heard);
            Assert.True(player.IsPlaying);
        }
    }

    [Fact]
    public void Nothing_to_play_raises_an_error_instead_of_preparing()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            // Neither Clip nor Url has been set, so the request fails with the error event and a
            // warning.
            player.Prepare();
            world.Step(2);

            Assert.Equal(["error"], heard);
            Assert.False(player.IsPrepared);
            Assert.True(world.Log.Contains("neither a clip nor a URL", LogLevel.Warning));
        }
    }

    [Fact]
    public void A_URL_plays_until_stopped_unless_its_length_is_given()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            player.Url = "https://example.invalid/intro.mp4";
            player.Play();
            // Ten frames are 2.5 s. With no length known there is no point at which frame time
            // could end the video.
            world.Step(10);
            Assert.True(player.IsPlaying);

            player.Stop();
            Assert.Equal(0f, player.Time);
            // Stopping by hand does not count as reaching the end.
            Assert.Equal(["prepared@1"], heard);
        }
    }

    [Fact]
    public void An_output_that_cannot_play_the_video_raises_the_error_event_from_its_own_thread_and_nothing_waits()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            var page = new ReportingOutput();
            world.Video.Output = page;
            player.Clip = new VideoClip(world, "intro", 1f) { SourcePath = "/content/intro.mp4" };
            // A second handler keeps the text, which the shared list drops.
            string? reason = null;
            player.ErrorReceived += (_, message) => reason = message;
            player.Play();
            world.Step(3);
            Assert.Equal([], heard); // the page decides when it is ready: frame time alone does not

            // The report comes from another thread, as a real output's might, but the event waits
            // for the next world step; the list is therefore still empty after the join.
            var pageThread = new Thread(() => world.Video.Report(page.Prepared[0].VideoId, VideoReport.Error, "MEDIA_ERR_SRC_NOT_SUPPORTED"));
            pageThread.Start();
            // The time limit turns a deadlock into a failed assertion instead of a test run that
            // hangs.
            Assert.True(pageThread.Join(TimeSpan.FromSeconds(30)));
            Assert.Equal([], heard);
            world.Step();

            Assert.Equal(["error"], heard);
            Assert.Contains("cannot play the clip 'intro': MEDIA_ERR_SRC_NOT_SUPPORTED", reason, StringComparison.Ordinal);
            Assert.False(player.IsPrepared || player.IsPlaying);
            // No play call appears, since the video never became ready, yet the output is told to
            // stop it.
            Assert.Equal(["prepare intro", "stop intro"], page.Calls);
            Assert.True(world.Log.Contains("MEDIA_ERR_SRC_NOT_SUPPORTED", LogLevel.Warning));
        }
    }

    [Fact]
    public void With_an_output_that_plays_videos_itself_readiness_and_the_end_are_what_it_reports()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            var page = new ReportingOutput();
            world.Video.Output = page;
            player.Clip = new VideoClip(world, "intro", 0.5f);
            player.Play();
            // Play hands the video to the output at once, so its id is known before a frame has
            // run.
            int id = page.Prepared[0].VideoId;
            // Reported before frame 0 runs, so the event is heard in frame 0, without the extra
            // frame that preparing by frame time takes.
            world.Video.Report(id, VideoReport.Prepared);
            world.Step();
            Assert.True(player.IsPlaying);

            world.Step(6); // well past the length: the page has not finished
            Assert.True(player.IsPlaying);
            // Time stops at the clip's length while the player still counts as playing, until the
            // output reports the end.
            Assert.Equal(0.5f, player.Time);
            world.Video.Report(id, VideoReport.LoopPointReached);
            world.Step();

            Assert.Equal(["prepared@0", "end@7"], heard);
            Assert.False(player.IsPlaying);
            Assert.Equal(["prepare intro", "play intro", "stop intro"], page.Calls); // told, so a page that comes later plays nothing

            player.Clip = new VideoClip(world, "other", 1f); // the page's later word on the old video is not heard
            world.Video.Report(id, VideoReport.Error, "late");
            world.Step();
            Assert.Equal(["prepared@0", "end@7"], heard);
            // Replacing the clip releases the old video, and that must be the last call the output
            // gets for it.
            Assert.Equal("release intro", page.Calls[^1]);
        }
    }

    /// <summary>An output standing for a page: it plays videos itself and reports on them.</summary>
    private sealed class ReportingOutput : IVideoOutput
    {
        /// <summary>
        /// Playbacks in the order they were prepared; tests take the id to report on from here.
        /// </summary>
        public List<VideoPlayback> Prepared { get; } = [];

        public List<string> Calls { get; } = [];

        /// <summary>
        /// True makes the player wait for reports instead of judging readiness and the end by frame
        /// time.
        /// </summary>
        public bool ReportsPlayback => true;

        public void PrepareVideo(VideoPlayback playback)
        {
            Prepared.Add(playback);
            Calls.Add("prepare " + playback.Name);
        }

        public void PlayVideo(int videoId, float time) => Calls.Add("play " + NameOf(videoId));

        public void PauseVideo(int videoId) => Calls.Add("pause " + NameOf(videoId));

        public void StopVideo(int videoId) => Calls.Add("stop " + NameOf(videoId));

        public void ReleaseVideo(int videoId) => Calls.Add("release " + NameOf(videoId));

        /// <summary>
        /// Takes the newest playback with this id. Last throws if there is none, so a call for a
        /// video that was not prepared cannot pass unnoticed.
        /// </summary>
        private string NameOf(int videoId) => Prepared.Last(p => p.VideoId == videoId).Name;
    }
}
