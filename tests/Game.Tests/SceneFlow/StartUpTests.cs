/*
 * Checks the start-up scene from its clip to the home scene, including a clip that cannot play,
 * missing expansion data and the older splash screen with a fixed delay. StartUpWorld installs the
 * video output, native bridge and downloader a test needs and then loads the start scene. Each
 * test steps the world until an event occurs and checks the scene, log or native calls. The native
 * platform and the video output are scripted, so the tests decide what they answer.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.SceneFlow;

public sealed class StartUpTests
{
    /// <summary>
    /// The home scene is reached when there is no downloader, when the data has a path, and when
    /// onlyAPK is set although the path is missing. Only a missing path without onlyAPK leads to
    /// the dialog, which another test covers.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, "/data/main.obb", false)]
    [InlineData(true, null, true)]
    public void The_clip_end_loads_the_home_scene_unless_the_expansion_data_is_missing(bool downloaderAvailable, string? mainPath, bool onlyApk)
    {
        using var world = StartUpWorld(new ExpansionDownloader(downloaderAvailable, mainPath), onlyApk, out SceneNode panel);
        world.Step();
        Assert.False(panel.ActiveSelf);

        StepUntil(world, () => world.Scenes.ActiveScene.Name == "Home");
        // The panel is hidden while the clip plays, is showing in the frame where Home becomes the
        // active scene, and reads inactive one step later.
        Assert.True(panel.ActiveSelf);
        world.Step();

        Assert.Equal("Home", world.Scenes.ActiveScene.Name);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_clip_that_cannot_play_counts_as_ended_with_a_warning_and_loads_the_home_scene_once()
    {
        var output = new FailingVideoOutput();
        using var world = StartUpWorld(new ExpansionDownloader(false, null), onlyApk: false, out _, video: output);
        // The video id is known only once the player has asked the output to prepare the clip, so
        // the error cannot be reported before that.
        StepUntil(world, () => output.Prepared.Count > 0);

        world.Video.Report(output.Prepared[0], VideoReport.Error, "no decoder for the clip");
        StepUntil(world, () => world.Scenes.ActiveScene.Name == "Home");

        Assert.Equal("Home", world.Scenes.ActiveScene.Name);
        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("start-up clip could not play", StringComparison.Ordinal));
        // An error must not end the clip twice: exactly one log line shows a single load of the
        // home scene.
        Assert.Single(world.Log.Lines, static l => l.Message == "Loading HomeScene");
    }

    [Theory]
    [InlineData("Download", 1, false)]
    [InlineData("Exit", 0, true)]
    public void Missing_expansion_data_asks_to_download_or_exit(string reply, int fetches, bool quits)
    {
        var native = new ScriptedNativePlatform();
        // The scripted answer returns the dialog's second argument unchanged, followed by the
        // label of the tapped button.
        native.Replies("showDialog", call => new NativeCallback(call.ClassName, "onButtonTapped", [call.Arguments[1]?.ToString(), reply]));
        var downloader = new ExpansionDownloader(isAvailable: true, mainPath: null);
        using var world = StartUpWorld(downloader, onlyApk: false, out _, native);

        StepUntil(world, () => world.Native.Calls.Any(c => c.Method == "showDialog"));
        NativeCall dialog = Assert.Single(world.Native.Calls, c => c.Method == "showDialog");
        // The first argument holds the title, the message and then the button labels, in that
        // order.
        Assert.Equal(["PlayIsles", "Need to download missing data files.", "Download", "Exit"], (string[])Expect.NotNull(dialog.Arguments[0]));
        // Delivery is awaited in real time, not in frames; the three steps after it let the game
        // handle the answer.
        Assert.True(native.WaitUntilDelivered(TimeSpan.FromSeconds(10)));
        world.Step(3);

        Assert.Equal(fetches, downloader.FetchCount);
        Assert.Equal(quits, world.QuitRequested);
        // Neither answer moves on to the home scene: Download starts one fetch and Exit requests a
        // quit, both while Start is still active.
        Assert.Equal("Start", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_older_start_up_loads_the_home_scene_after_its_delay()
    {
        using var world = GameTestWorld.Create();
        world.Scenes.AddToBuild("Start", static (scene, w) => scene.CreateRoot("Splash", w).AddComponent<SplashScreenLegacy>().loadingDelay = 2f);
        world.Scenes.AddToBuild("Home", static (_, _) => { });
        world.Scenes.Load(0);

        // This stops at the first frame at or after 1.9 seconds, just short of the 2 second delay,
        // to show that the load does not come early.
        StepUntil(world, () => world.Clock.Time >= 1.9f);
        Assert.Equal("Start", world.Scenes.ActiveScene.Name);
        StepUntil(world, () => world.Scenes.ActiveScene.Name == "Home");

        Assert.Equal("Home", world.Scenes.ActiveScene.Name);
        Assert.InRange(world.Clock.Time, 2f, 2.2f);
    }

    /// <summary>
    /// The output and services are replaced before Load(0), because the start scene's components
    /// begin using them once it is built.
    /// </summary>
    private static World StartUpWorld(ExpansionDownloader downloader, bool onlyApk, out SceneNode panel, ScriptedNativePlatform? native = null, IVideoOutput? video = null)
    {
        var world = GameTestWorld.Create();
        if (video is not null)
        {
            world.Video.Output = video;
        }

        if (native is not null)
        {
            world.SetService(new NativeBridge(world, native));
        }

        world.SetService(downloader);
        // A lambda cannot capture an out parameter, so the panel goes through a local. Load(0)
        // must build the scene before it returns, or the NotNull check below fails.
        SceneNode? panelNode = null;
        world.Scenes.AddToBuild("Start", (scene, w) =>
        {
            SceneNode root = scene.CreateRoot("Splash", w);
            panelNode = w.CreateNode("LoadingPanel", root);
            var player = root.AddComponent<VideoPlayer>();
            player.Clip = new VideoClip(w, "intro", 1f);
            SplashScreen splash = root.AddComponent<SplashScreen>();
            splash.vp = player;
            splash.loadingPanel = panelNode;
            splash.onlyAPK = onlyApk;
        });
        world.Scenes.AddToBuild("Home", static (_, _) => { });
        world.Scenes.Load(0);
        panel = Expect.NotNull(panelNode);
        return world;
    }

    /// <summary>
    /// Reaching the frame limit does not fail by itself; the caller's next assert does.
    /// </summary>
    private static void StepUntil(World world, Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            world.Step();
        }
    }

    /// <summary>A page that plays videos itself and reports back; the test makes it report an error.</summary>
    private sealed class FailingVideoOutput : IVideoOutput
    {
        public List<int> Prepared { get; } = [];

        /// <summary>
        /// Says that this output reports its own progress. The playback methods do nothing, so the
        /// clip goes no further until the test sends a report.
        /// </summary>
        public bool ReportsPlayback => true;

        public void PrepareVideo(VideoPlayback playback) => Prepared.Add(playback.VideoId);

        public void PlayVideo(int videoId, float time)
        {
        }

        public void PauseVideo(int videoId)
        {
        }

        public void StopVideo(int videoId)
        {
        }

        public void ReleaseVideo(int videoId)
        {
        }
    }
}
