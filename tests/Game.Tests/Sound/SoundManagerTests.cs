using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Sound;

public sealed class SoundManagerTests
{
    private static SoundManager AddManager(SoundWorld sound)
    {
        SceneNode node = sound.World.CreateNode("AudioSystem");
        SoundManager manager = node.AddComponent<SoundManager>();
        manager.Init();
        return manager;
    }

    [Fact]
    public void Of_two_effects_asked_for_in_one_frame_only_the_second_is_heard()
    {
        using var sound = new SoundWorld("pick up", "release");
        using var scope = sound.Enter();
        SoundManager manager = AddManager(sound);
        manager.GetAudioClip("pick up");
        manager.GetAudioClip("release");

        manager.PlayOneShot("pick up", 1f);
        manager.PlayOneShot("release", 0.7f);

        Assert.Equal(["pick up", "release"], sound.Output.StartedClips());
        Assert.False(sound.Output.IsSounding("pick up"));
        Assert.True(sound.Output.IsSounding("release"));
        Assert.Equal(0.7f, sound.Output.VolumeOf("release"));
        Assert.True(manager.IsPlaying());
    }

    [Fact]
    public void A_name_plays_only_once_something_in_the_scene_has_resolved_it()
    {
        using var sound = new SoundWorld("groundHit");
        using var scope = sound.Enter();
        SoundManager manager = AddManager(sound);

        manager.PlayOneShot("groundHit", 1f);
        manager.PlayOneShot(string.Empty, 1f);
        Assert.Empty(sound.Output.Events);
        Assert.Empty(manager.Sounds);

        Assert.Equal("groundHit", manager.GetAudioKey("groundHit", null));
        manager.PlayOneShot("groundHit", 1f);

        Assert.Equal(["groundHit"], sound.Output.StartedClips());
    }

    [Theory]
    [InlineData(true, "no such sound", "book impact")]
    [InlineData(false, "no such sound", null)]
    [InlineData(true, "pick up", "pick up")]
    [InlineData(true, "", "book impact")]
    public void A_configured_name_falls_back_to_its_default_when_it_has_no_clip(bool defaultShipped, string id, string? expected)
    {
        using var sound = defaultShipped ? new SoundWorld("pick up", "book impact") : new SoundWorld("pick up");
        using var scope = sound.Enter();
        SoundManager manager = AddManager(sound);

        Assert.Equal(expected, manager.GetAudioKey(id, "book impact"));
        Assert.False(manager.Sounds.ContainsKey("no such sound"));
        Assert.Equal(expected is not null, manager.GetAudioClip(id, "book impact") is not null);
    }

    [Fact]
    public void A_clip_is_loaded_once_per_scene_and_forgotten_when_the_manager_starts_again()
    {
        using var sound = new SoundWorld("trash");
        using var scope = sound.Enter();
        SoundManager manager = AddManager(sound);

        AudioClip? first = manager.GetAudioClip("trash");
        Assert.Same(first, manager.GetAudioClip("trash"));
        Assert.Same(first, manager.Sounds["trash"]);

        manager.Init();
        Assert.Empty(manager.Sounds);
    }

    [Fact]
    public void A_timed_mute_swallows_every_effect_until_it_ends()
    {
        using var sound = new SoundWorld("pick up");
        using var scope = sound.Enter();
        SoundManager manager = AddManager(sound);
        manager.GetAudioClip("pick up");

        manager.StartRoutine(manager.DisableSoundFor(1f));
        sound.World.Step(30);
        manager.PlayOneShot("pick up", 1f);
        Assert.Empty(sound.Output.Events);
        Assert.Equal(0f, Expect.NotNull(manager.player).Volume);

        sound.World.Step(40);
        manager.PlayOneShot("pick up", 0.5f);
        Assert.False(manager.audioDisabled);
        Assert.Equal(["pick up"], sound.Output.StartedClips());
        Assert.Equal(0.5f, sound.Output.VolumeOf("pick up"));
    }
}
