using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;

namespace PlayIsles.Game.Tests.Sound;

public sealed class BackgroundMusicTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Consecutive_scenes_with_the_same_music_keep_it_going_and_a_new_clip_takes_over(bool playerShipped)
    {
        using var sound = new SoundWorld("Music/Meadow", "Music/Cave");
        if (playerShipped)
        {
            ShipPlayerResource(sound);
        }

        AddMusicScene(sound, "Meadow", "Music/Meadow");
        AddMusicScene(sound, "Orchard", "Music/Meadow");
        AddMusicScene(sound, "Cave", "Music/Cave");

        sound.World.Scenes.Load("Meadow");
        sound.World.Step(30);
        sound.World.Scenes.Load("Orchard");
        sound.World.Step(30);

        Assert.Equal(1, sound.Started("Meadow"));
        Assert.True(sound.Output.IsSounding("Meadow"));
        Assert.Equal(0.8f, sound.Output.VolumeOf("Meadow"));

        sound.World.Scenes.Load("Cave");
        sound.World.Step();

        Assert.False(sound.Output.IsSounding("Meadow"));
        Assert.True(sound.Output.IsSounding("Cave"));
        Assert.True(sound.Output.Events.Single(e => e.Kind == AudioEventKind.Started && e.ClipName == "Cave").Loop);
        using var scope = sound.Enter();
        BackGroundSoundPlayer player = Assert.Single(sound.World.FindAll<BackGroundSoundPlayer>());
        Assert.Equal(playerShipped ? "BackgroundSoundPlayer(Clone)" : "BackgroundSoundPlayer", player.Node.Name);
        Assert.Same(sound.World.Scenes.Persistent, player.Node.Scene);
        Assert.Same(player.GetComponent<AudioSource>(), BackGroundSoundPlayer.audioSource);
    }

    [Fact]
    public void A_second_player_gives_up_its_player_component()
    {
        using var sound = new SoundWorld();
        using var scope = sound.Enter();
        BackGroundSoundPlayer first = BackGroundSoundPlayer.Instance;

        SceneNode other = sound.World.CreateNode("AnotherPlayer");
        other.AddComponent<BackGroundSoundPlayer>();
        sound.World.Step();

        Assert.Same(first, BackGroundSoundPlayer.Instance);
        Assert.Null(other.GetComponent<BackGroundSoundPlayer>());
        Assert.Single(sound.World.FindAll<BackGroundSoundPlayer>());
    }

    private static void AddMusicScene(SoundWorld sound, string sceneName, string clipPath)
    {
        sound.World.Scenes.AddToBuild(sceneName, (scene, world) =>
        {
            SceneNode root = scene.CreateRoot("Music", world);
            BackgroundSound_ music = root.AddComponent<BackgroundSound_>();
            music.backgroundSoundClip = sound.Clip(clipPath);
            music.volume = 0.8f;
        });
    }

    /// <summary>The shipped player: a looping source that plays when enabled, and the player component.</summary>
    private static void ShipPlayerResource(SoundWorld sound)
    {
        using World.Scope scope = sound.Enter();
        SceneNode dormant = sound.World.CreateNode("Dormant");
        dormant.SetActive(false);
        SceneNode source = sound.World.CreateNode("BackgroundSoundPlayer", dormant);
        AudioSource audio = source.AddComponent<AudioSource>();
        audio.Loop = true;
        audio.PlayOnEnable = true;
        source.AddComponent<BackGroundSoundPlayer>();
        NodeDocument document = new DocumentSerializer(sound.World).WriteNodeTree(source);
        sound.World.DestroyImmediate(dormant);
        Directory.CreateDirectory(Path.Combine(sound.ResourcesFolder, "Prefabs"));
        document.Save(Path.Combine(sound.ResourcesFolder, "Prefabs", "BackgroundSoundPlayer" + AssetFileNames.TemplateSuffix));
    }
}
