/*
 * Checks the defaults of a plain IOSimple: its kind, the receivers it can be released on, and the
 * sounds it plays when picked up and when landing. The sound test ships its own set of files for
 * each row, because the choice between an object's own sound, a fallback and silence depends on
 * which files exist.
 */
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.SimpleObjects;

public sealed class PlainObjectTests : IDisposable
{
    private readonly PropsData data = new([.. PropsData.DefaultSounds, "bell", "thud"]);

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_plain_object_is_a_simple_kind_that_lands_on_the_standard_receivers()
    {
        using World world = data.CreateWorld();
        IOSimple ball = null!;
        PropsScene scene = PropsScene.Create(world, s => ball = s.Add<IOSimple>("Ball", new Vector3(2f, 0f, 0f), Vector2.One));
        scene.Load();

        Assert.Equal(ID.SIMPLE, ball.id);
        int[] expected = [ID.DELETE, ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.BASKET, ID.CHAIR, ID.DUSTBIN, ID.CONVEYOR_BELT, ID.GIFTPAPER, ID.GAP];
        // Both sides are sorted, so the set of receivers matters but not the order in which they
        // are registered.
        Assert.Equal(expected.Order(), ball.onReleaseFilter.interactors.Order());
    }

    [Theory]
    [InlineData("bell", "thud", false, true, "bell", "thud")]
    [InlineData("squeak", "splat", false, true, "book impact", "light object drop impact")]
    [InlineData("squeak", "splat", true, true, "book impact", "heavy object impact sound")]
    [InlineData("", "thud", true, true, "book impact", "thud")]
    [InlineData("bell", "splat", true, false, "bell", null)]
    [InlineData("squeak", "splat", false, false, null, null)]
    public void Its_own_sounds_play_when_they_exist_else_the_fall_backs_else_nothing(
        string pick, string drop, bool heavy, bool defaultsShipped, string? pickPlays, string? landPlays)
    {
        // With defaultsShipped false only "bell" and "thud" exist, so a missing "squeak" has no
        // fallback left and ends as null.
        using var shipped = new PropsData(defaultsShipped ? [.. PropsData.DefaultSounds, "bell", "thud"] : ["bell", "thud"]);
        using World world = shipped.CreateWorld();
        IOSimple ball = null!;
        PropsScene scene = PropsScene.Create(world, s => ball = s.Add<IOSimple>("Ball", new Vector3(2f, 0f, 0f), Vector2.One, b =>
        {
            b.pickSound = pick;
            b.dropSound = drop;
            // Weight affects only the landing fallback: a missing "splat" becomes the heavy impact
            // sound when true and the light one when false, while an existing "thud" plays either
            // way.
            b.isHeavySound = heavy;
        }));
        scene.Load();
        // Drops whatever was recorded during loading, so the lists below hold only the pick-up and
        // the landing.
        world.Audio.Recording.Clear();

        world.Touch(0).AtWorld(new Vector2(2f, 0f)).Release();
        List<string> onPickUp = scene.StartedClips();
        ball.DropTo(-5f, 4f);
        world.Step(30);

        // The fields themselves are rewritten to the sound actually chosen, or to null when there
        // is none.
        Assert.Equal(pickPlays, ball.pickSound);
        Assert.Equal(landPlays, ball.dropSound);
        Assert.Equal(pickPlays is null ? [] : [pickPlays], onPickUp);
        // The recording still includes the pick-up, so both sounds are expected in order, with
        // nulls filtered out.
        Assert.Equal(new[] { pickPlays, landPlays }.OfType<string>(), scene.StartedClips());
        Assert.Equal(-5f, ball.Bottom, 4);
    }
}
