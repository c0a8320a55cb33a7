/*
 * Checks a player of sounds called by name, as an animation event would call it. Each test adds
 * the object to an InteractiveScene, brings it live and loads it, then calls
 * PlayIdleAnimationSound directly; the name is looked up among the sounds of the scene's audio
 * system.
 */
using System.Numerics;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The sound player for animation events: its own source, a clip by name, an empty name, no source.</summary>
public sealed class IdleAnimationSoundTests
{
    [Fact]
    public void It_plays_the_named_clip_on_its_own_source_and_an_empty_name_clears_it()
    {
        using World world = GameTestWorld.Create();
        InteractiveScene scene = InteractiveScene.Build(world);
        IdleAnimationSound owl = scene.AddEntity<IdleAnimationSound>("Owl", Vector3.Zero, Vector2.One);
        // The source is put on the object's own node before the scene goes live.
        AudioSource source = owl.Node.AddComponent<AudioSource>();
        scene.GoLive();
        scene.Load(null);
        var clip = new AudioClip(world, "hoot", 0.5f);
        Expect.NotNull(scene.System.Audio).Sounds["hoot"] = clip;

        owl.PlayIdleAnimationSound("hoot");
        Assert.Same(source, owl.audioSource);
        Assert.Same(clip, source.Clip);
        Assert.True(source.IsPlaying);

        // An empty name is a command of its own: it takes the clip off the source.
        owl.PlayIdleAnimationSound(string.Empty);
        Assert.Null(source.Clip);
    }

    [Fact]
    public void Without_an_audio_source_it_says_so_and_plays_nothing()
    {
        using World world = GameTestWorld.Create();
        InteractiveScene scene = InteractiveScene.Build(world);
        IdleAnimationSound owl = scene.AddEntity<IdleAnimationSound>("Owl", Vector3.Zero, Vector2.One);
        scene.GoLive();
        scene.Load(null);

        // With no source on the node, the call must log the lack and return without throwing.
        owl.PlayIdleAnimationSound("hoot");
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("has no audio source", StringComparison.Ordinal));
    }
}
