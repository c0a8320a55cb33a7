using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.Rendering;

public sealed class VideoPlayerTests
{
    private static (World World, VideoPlayer Player, List<string> Heard) Setup()
    {
        World world = TestWorld.Create(TestWorld.Options with { FrameSeconds = 0.25 });
        VideoPlayer player = world.CreateNode("intro").AddComponent<VideoPlayer>();
        var heard = new List<string>();
        player.Prepared += _ => heard.Add(FormattableString.Invariant($"prepared@{world.Clock.FrameCount}"));
        player.LoopPointReached += _ => heard.Add(FormattableString.Invariant($"end@{world.Clock.FrameCount}"));
        player.ErrorReceived += (_, message) => heard.Add("error");
        return (world, player, heard);
    }

    [Fact]
    public void PreparesOnALaterFrameThenEndsAfterTheClipLength()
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

            world.Step(5);

            Assert.Equal(["prepared@1", "end@4"], heard);
            Assert.False(player.IsPlaying);
            Assert.Equal(1f, player.Time);
        }
    }

    [Fact]
    public void ALoopingVideoReportsEachLoopAndGoesOn()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            player.Clip = new VideoClip("intro", 0.5f);
            player.IsLooping = true;
            player.Play();

            world.Step(5);

            Assert.Equal(["prepared@1", "end@2", "end@4"], heard);
            Assert.True(player.IsPlaying);
        }
    }

    [Fact]
    public void NothingToPlayRaisesAnErrorInsteadOfPreparing()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            player.Prepare();
            world.Step(2);

            Assert.Equal(["error"], heard);
            Assert.False(player.IsPrepared);
            Assert.True(world.Log.Contains("neither a clip nor a URL", LogLevel.Warning));
        }
    }

    [Fact]
    public void AUrlPlaysUntilStoppedUnlessItsLengthIsGiven()
    {
        (World world, VideoPlayer player, List<string> heard) = Setup();
        using (world)
        {
            player.Url = "https://example.invalid/intro.mp4";
            player.Play();
            world.Step(10);
            Assert.True(player.IsPlaying);

            player.Stop();
            Assert.Equal(0f, player.Time);
            Assert.Equal(["prepared@1"], heard);
        }
    }
}
