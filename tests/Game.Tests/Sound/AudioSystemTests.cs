using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Sound;

public sealed class AudioSystemTests
{
    [Fact]
    public void A_scene_library_is_silent_for_its_first_two_seconds_and_then_plays_at_full_volume()
    {
        using var sound = new SoundWorld("bell");
        using var scope = sound.Enter();
        SceneNode node = sound.World.CreateNode("SceneAudio");
        node.SetActive(false);
        node.AddComponent<AudioSource>();
        IAudioSystem system = node.AddComponent<IAudioSystem>();
        system.library = [new IAudioClip { key = "bell", clip = sound.Clip("bell"), volume = 0.5f }];
        node.SetActive(true);

        sound.World.Step(90);
        system.PlayOneShot("bell");
        sound.World.Step(60);
        system.PlayOneShot("bell");

        float[] volumes = sound.Output.Events.Where(e => e.Kind == AudioEventKind.Started).Select(e => e.Volume).ToArray();
        Assert.Equal([0f, 1f], volumes);
        Assert.Equal(1f, Expect.NotNull(system.GetIAudioClip("bell")).volume);
        Assert.Null(system.GetIAudioClip("gong"));
    }

    [Fact]
    public void The_scene_audio_fades_in_from_a_fifth_over_its_first_second_and_the_loader_switches_it()
    {
        using var sound = new SoundWorld();
        using var scope = sound.Enter();
        SceneNode node = sound.World.CreateNode("SceneAudio");
        AudioSource source = node.AddComponent<AudioSource>();
        IAudioSystem system = node.AddComponent<IAudioSystem>();

        sound.World.Step();
        Assert.Equal(0.2f + (0.8f / 60f), source.Volume, 4);
        sound.World.Step(29);
        Assert.Equal(0.6f, source.Volume, 2);
        sound.World.Step(40);
        Assert.Equal(1f, source.Volume);

        system.MuteSound();
        Assert.Equal(0f, source.Volume);
        system.PlaySound();
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void A_fade_always_starts_from_a_fifth_whatever_the_source_had()
    {
        using var sound = new SoundWorld();
        using var scope = sound.Enter();
        SceneNode node = sound.World.CreateNode("Waves");
        AudioSource source = node.AddComponent<AudioSource>();
        source.Volume = 0.9f;
        node.AddComponent<FadeOutSound>();

        sound.World.Step();
        Assert.Equal(0.2f + (0.8f / 60f), source.Volume, 4);
        sound.World.Step(60);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void The_callbacks_switch_the_scene_source_and_the_interactive_system_source_unless_main()
    {
        using var sound = new SoundWorld();
        using var scope = sound.Enter();
        SceneNode node = sound.World.CreateNode("SceneAudio");
        AudioSource own = node.AddComponent<AudioSource>();
        IAudioSystem system = node.AddComponent<IAudioSystem>();
        SceneNode scene = sound.World.CreateNode("System");
        AudioSource systemSource = scene.AddComponent<AudioSource>();
        InteractiveSystem interactive = scene.AddComponent<InteractiveSystem>();
        system.OnSceneLoaded(new SceneDelegate { InteractiveSystem = interactive }, null);
        sound.World.Step(70);

        system.MuteSoundCallBack();
        Assert.Equal((0f, 0f), (own.Volume, systemSource.Volume));
        system.isMain = true;
        system.PlaySoundCallBack();
        Assert.Equal((0f, 1f), (own.Volume, systemSource.Volume));
        system.isMain = false;
        system.PlaySoundCallBack();
        Assert.Equal((1f, 1f), (own.Volume, systemSource.Volume));
    }
}
