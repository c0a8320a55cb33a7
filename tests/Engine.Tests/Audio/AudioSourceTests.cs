/*
 * Checks how AudioSource plays, pauses, seeks and stops clips in frame time, with no sound device
 * involved. Tests step a world whose frames last 0.1 seconds and compare the journal of audio
 * events, which carry the frame number, with exact strings. The source's own state changes when a
 * clip runs out, but the stop reaches the output at the start of the next step, so several tests
 * take one extra step before reading the journal. The last test swaps the recording for its own
 * output.
 */
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>At 10 frames a second, frame n runs at time n / 10.</summary>
    private static World CreateWorld() => TestWorld.Create(TestWorld.Options with { FrameSeconds = 0.1 });

    private static AudioSource Source(World world, AudioClip? clip = null) =>
        Expect.NotNull(world.Node("speaker").With<AudioSource>(s => s.Clip = clip).GetComponent<AudioSource>());

    /// <summary>
    /// Invariant formatting keeps the decimal point the same on each machine, and rounding to three
    /// decimals hides float noise: 0.8 x 0.5 reads as 0.4.
    /// </summary>
    private static string Describe(AudioEvent e) =>
        FormattableString.Invariant($"{e.Frame} {e.Kind} {e.ClipName} {e.Volume:0.###}{(e.Loop ? " loop" : string.Empty)}");

    private static string[] Journal(World world) => [.. world.Audio.Recording.Events.Select(Describe)];

    [Fact]
    public void A_clip_plays_for_its_length_in_frame_time_then_stops_itself()
    {
        using World world = CreateWorld();
        AudioSource source = Source(world, new AudioClip("chime", 0.5f));
        // Starting at frame 2 and not 0 shows that the clip's time counts from Play and not from
        // the start of the world.
        world.Step(2);

        source.Play();
        var playing = new List<bool>();
        var times = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            // State is sampled before each step, so entry i describes the source i frames after
            // Play. A clip of 0.5 seconds gives five true entries, and its stop is journalled at
            // frame 2 + 5 = 7.
            playing.Add(source.IsPlaying);
            times.Add(MathF.Round(source.Time, 3));
            world.Step();
        }

        Assert.Equal([true, true, true, true, true, false, false], playing);
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0f, 0f], times);
        Assert.Equal(["2 Started chime 1", "7 Stopped chime 1"], Journal(world));
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_ends_its_pass_when_the_loop_is_cleared()
    {
        using World world = CreateWorld();
        AudioSource source = Source(world, new AudioClip("music", 0.4f));
        source.Loop = true;
        source.Play();
        world.Step(6);

        Assert.True(source.IsPlaying);
        // Six frames are 0.6 seconds, one full pass of 0.4 plus 0.2 into the second.
        Assert.Equal(0.2f, source.Time, 4);
        // Clearing the loop does not cut the sound off: the second pass runs on to 0.8 seconds,
        // which is two more frames. The stop event still says "loop", the state the voice was
        // started with.
        source.Loop = false;
        world.Step();
        Assert.True(source.IsPlaying);
        world.Step();
        Assert.False(source.IsPlaying);
        world.Step(); // the output hears of the end as that frame starts
        Assert.Equal(["0 Started music 1 loop", "8 Stopped music 1 loop"], Journal(world));
    }

    [Fact]
    public void Volumes_combine_source_one_shot_mute_and_master()
    {
        using World world = CreateWorld();
        AudioSource source = Source(world, new AudioClip("theme", 10f));
        source.Volume = 0.5f;
        world.Audio.MasterVolume = 0.8f;

        source.Play();
        // The one-shot's own volume multiplies with the source and the master: 0.5 x 0.5 x 0.8 =
        // 0.2, while the theme gets 0.5 x 0.8 = 0.4.
        source.PlayOneShot(new AudioClip("pop", 0.2f), 0.5f);
        source.Mute = true;
        source.Mute = false;
        // The master is limited to 1, so the volumes become 0.5 and 0.25 rather than 1 and 0.5.
        world.Audio.MasterVolume = 2f;
        world.Step(3);

        Assert.Equal(
        [
            "0 Started theme 0.4",
            "0 Started pop 0.2",
            "0 VolumeChanged theme 0",
            "0 VolumeChanged pop 0",
            "0 VolumeChanged theme 0.4",
            "0 VolumeChanged pop 0.2",
            "0 VolumeChanged theme 0.5",
            "0 VolumeChanged pop 0.25",
            "2 Stopped pop 0.25",
        ],
        Journal(world));
        Assert.Equal(1f, world.Audio.MasterVolume);
    }

    [Fact]
    public void A_one_shot_counts_as_playing_and_stop_ends_everything()
    {
        using World world = CreateWorld();
        // The source has no clip of its own, so IsPlaying can be true below only because of the
        // one-shots.
        AudioSource source = Source(world);
        source.PlayOneShot(new AudioClip("a", 1f));
        source.PlayOneShot(new AudioClip("b", 1f));
        world.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(2, world.Audio.VoiceCount);

        source.Stop();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.Recording.SoundingCount);
        Assert.Equal(["a", "b"], world.Audio.Recording.StartedClips());
    }

    [Fact]
    public void Pausing_holds_the_position_and_resuming_goes_on_from_it()
    {
        using World world = CreateWorld();
        AudioSource source = Source(world, new AudioClip("story", 1f));
        source.Play();
        world.Step(3);
        source.Pause();
        // The five paused frames must not count. Of the 1-second clip 0.7 is left at frame 8, so
        // it ends at frame 15.
        world.Step(5);

        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 4);
        source.UnPause();
        world.Step(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 4);
        world.Step();
        Assert.False(source.IsPlaying);
        world.Step();
        Assert.Equal(["0 Started story 1", "3 Paused story 1", "8 Resumed story 1", "15 Stopped story 1"], Journal(world));
    }

    [Fact]
    public void Seeking_restarts_the_clip_at_the_new_position()
    {
        using World world = CreateWorld();
        AudioSource source = Source(world, new AudioClip("song", 2f));
        source.Play();
        world.Step();

        // The output has no seek call, so a seek appears as a stop and a new start in the same
        // frame. With 0.5 seconds left from frame 1, the clip ends at frame 6.
        source.Time = 1.5f;
        Assert.Equal(1.5f, source.Time, 4);
        world.Step(4);
        Assert.True(source.IsPlaying);
        world.Step();

        Assert.False(source.IsPlaying);
        world.Step();
        Assert.Equal(["0 Started song 1", "1 Stopped song 1", "1 Started song 1", "6 Stopped song 1"], Journal(world));
        Assert.Equal(1.5f, world.Audio.Recording.Events[2].Offset);
    }

    [Fact]
    public void Disabling_stops_and_play_on_enable_starts_again()
    {
        using World world = CreateWorld();
        // The node is inactive while the source is set up; otherwise the source would be enabled
        // before its clip and PlayOnEnable were set.
        SceneNode node = world.Node("speaker").Inactive();
        AudioSource source = node.AddComponent<AudioSource>();
        source.Clip = new AudioClip("birds", 5f);
        source.PlayOnEnable = true;

        node.SetActive(true);
        world.Step();
        source.Enabled = false;
        world.Step();
        source.Enabled = true;
        // Destruction waits for the end of the frame, so the restarted clip is stopped during the
        // next step, still in frame 2. The Play after it meets a destroyed source and only logs a
        // warning.
        world.Destroy(node);
        world.Step();
        source.Play();

        Assert.Equal(["0 Started birds 1", "1 Stopped birds 1", "2 Started birds 1", "2 Stopped birds 1"], Journal(world));
        Assert.True(world.Log.Contains("ignored", LogLevel.Warning));
    }

    [Fact]
    public void Playing_without_a_clip_is_logged_and_harmless()
    {
        using World world = CreateWorld();
        AudioSource source = Source(world);

        source.Play();
        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Recording.Events);
        Assert.True(world.Log.Contains("no clip", LogLevel.Warning));
    }

    [Fact]
    public void A_platform_output_hears_what_the_recording_would()
    {
        using World world = CreateWorld();
        var output = new CountingOutput();
        // The output is replaced before anything plays, so the recording must stay empty.
        world.Audio.Output = output;
        AudioSource source = Source(world, new AudioClip("tick", 0.1f));

        source.Play();
        world.Step(2);

        Assert.Equal(["start tick", "stop 1"], output.Calls);
        Assert.Empty(world.Audio.Recording.Events);
    }

    /// <summary>
    /// Lists each call in order. Pause, resume and volume calls leave an entry too, so an
    /// unexpected one would break the comparison.
    /// </summary>
    private sealed class CountingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = [];

        public void StartVoice(AudioPlayback playback) => Calls.Add("start " + playback.Clip.Name);

        public void StopVoice(int voiceId) => Calls.Add(FormattableString.Invariant($"stop {voiceId}"));

        public void PauseVoice(int voiceId) => Calls.Add("pause");

        public void ResumeVoice(int voiceId) => Calls.Add("resume");

        public void SetVoiceVolume(int voiceId, float volume) => Calls.Add("volume");
    }
}
