/*
 * Covers bathroom objects whose effects depend on what they meet: soap foam, a bin that swallows
 * tissues, and a spray. Each test builds a room, adds the objects with their child effects, and
 * then acts through a simulated finger, Drop or a direct call. Effects are read from node
 * activity, emitter state and the recorded audio. Clips must be primed under the right name before
 * the action that should play them.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Core;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The soap, the tissue, the spray and the monster bin.</summary>
public sealed class BathroomTests
{
    [Fact]
    public void Soap_foams_over_a_character_only_and_keeps_its_foam_off_every_receiver()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // The body is a CHARACTER and the hand a CHARACTER_HAND; they stand 8 units apart, so the
        // soap hovers over one at a time.
        ProbeEntity body = scene.Add<ProbeEntity>("Body", new Vector3(-4f, 1f, 15f), new Vector2(2f, 2f), configure: p => p.kind = ID.CHARACTER);
        ProbeEntity hand = scene.Add<ProbeEntity>("Hand", new Vector3(4f, 1f, 15f), new Vector2(1f, 1f), configure: p => p.kind = ID.CHARACTER_HAND);
        IOSoap soap = scene.Add<IOSoap>("Soap", new Vector3(0f, 0.2f, 5f), new Vector2(0.6f, 0.3f), configure: s => s.bubbles = s.Node.Child("Bubbles"));
        // Registration leaves the foam hidden, so any later activity comes from hovering.
        Assert.False(Expect.NotNull(soap.bubbles).ActiveSelf);

        // The finger stops at y -0.5, under the body's box of 0 to 2, yet the body counts as
        // hovered, so hovering is not judged at the finger's own point. The holds give the hover
        // frames to take effect.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0f, 0.2f)).Hold(2).MoveToWorld(new Vector2(-4f, -0.5f), 10).Hold(20);
        Assert.True(soap.bubbles.ActiveSelf);
        Assert.Same(body, soap.hoverInteractor);
        finger.MoveToWorld(new Vector2(4f, -0.5f), 10).Hold(20);
        Assert.False(soap.bubbles.ActiveSelf);
        finger.MoveToWorld(new Vector2(0f, -3f), 10).Hold(20);
        Assert.False(soap.bubbles.ActiveSelf);
        // Calling OnHover directly brings the foam back while the finger is elsewhere, so the
        // switch lies in that call.
        Assert.True(soap.OnHover(body));
        Assert.True(soap.bubbles.ActiveSelf);
        finger.Release();
    }

    /// <summary>
    /// The bin finds its emitter itself: the helper only adds the "Boom" child, and the tests read
    /// it back through boom. The emitter is stopped and cleared first, so a playing one means the
    /// bin started it.
    /// </summary>
    private static IODustbinMonster Bin(FurnitureScene scene, bool closed = false) =>
        scene.Add<IODustbinMonster>("Monster Bin", new Vector3(0f, 1f, 20f), new Vector2(1.5f, 2f), configure: b =>
        {
            b.isClosed = closed;
            b.Node.Child("Boom").AddComponent<ParticleEmitter>().Stop(clear: true);
        });

    [Fact]
    public void A_tissue_thrown_in_the_bin_is_gone_with_the_bins_sound_and_puff()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("trash");
        IODustbinMonster bin = Bin(scene);
        IOTissue tissue = scene.Add<IOTissue>("Tissue", new Vector3(5f, 0f, 5f), new Vector2(0.4f, 0.4f));
        Assert.True(tissue.onReleaseFilter.IsMatch(ID.DUSTBIN));
        // Pressing the bin yields no object.
        Assert.Null(bin.OnPointerDown(Vector2.Zero, 0));

        // Inside the bin's box, which spans x -0.75 to 0.75 and y 0 to 2.
        scene.Drop(tissue, new Vector2(0f, 1.2f));
        // One frame is enough; the tissue is destroyed, so there is no resting place to wait for.
        world.Step();
        Assert.True(tissue.IsDestroyed);
        Assert.Contains("trash", scene.Audio.StartedClips());
        Assert.True(Expect.NotNull(bin.boom).IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_bin_does_not_swallow_goes_on_to_the_next_receiver_and_lands_silently(bool closed)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("trash");
        IODustbinMonster bin = Bin(scene, closed);
        // Each case changes one condition of the swallowing: a tissue meets a closed bin, or a
        // basket meets an open one.
        IObject keeps = closed
            ? scene.Add<IOTissue>("Tissue", new Vector3(5f, 0f, 5f), new Vector2(0.4f, 0.4f))
            : scene.Add<IOBasket>("Basket", new Vector3(5f, 0f, 5f), new Vector2(0.6f, 0.4f));

        Assert.False(bin.OnHandleInteractee(keeps));
        scene.Drop(keeps, new Vector2(0f, 1.2f));
        scene.Settle(keeps);
        Assert.False(keeps.IsDestroyed);
        // Any depth other than -45 shows that another receiver placed the object; the exact value
        // is left open.
        Assert.NotEqual(-45f, keeps.Position.Z);
        Assert.DoesNotContain("trash", scene.Audio.StartedClips());
        Assert.False(Expect.NotNull(bin.boom).IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spray_puffs_with_its_sound_when_picked_up_and_one_without_particles_is_silent(bool withParticles)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("perfume");
        IOSpray spray = scene.Add<IOSpray>("Spray", new Vector3(0f, 0.5f, 5f), new Vector2(0.4f, 1f), configure: s =>
        {
            // Names the clip to play, so it must match the primed name.
            s.perfume = "perfume";
            if (withParticles)
            {
                s.Node.Child("Mist").AddComponent<ParticleEmitter>().Stop(clear: true);
            }
        });

        world.Touch(0).AtWorld(new Vector2(0f, 0.5f)).Hold(3).Release();
        // Sound depends on the emitter too: with no "Mist" child the clip stays unplayed although
        // its name is set.
        Assert.Equal(withParticles, scene.Audio.StartedClips().Contains("perfume"));
        // The null check comes first because a spray without particles may have no emitter to ask.
        Assert.Equal(withParticles, spray.spray != null && spray.spray.IsPlaying);
    }
}
