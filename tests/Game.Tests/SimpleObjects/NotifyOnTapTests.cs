/*
 * Checks that NotifyOnTap calls the method named in Callback_Function on its listening ancestors
 * whenever it is shown or hidden. The bell sits in a cupboard inside a room, and a BellListener on
 * each counts the calls.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.SimpleObjects;

public sealed class NotifyOnTapTests : IDisposable
{
    private readonly PropsData data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Showing_and_hiding_it_tells_every_ancestor_that_listens_and_it_takes_no_part_in_drops_or_taps()
    {
        using World world = data.CreateWorld();
        NotifyOnTap bell = null!;
        BellListener cupboard = null!;
        BellListener room = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            SceneNode roomNode = s.Root.Child("Room").With(out room);
            SceneNode cupboardNode = roomNode.Child("Cupboard").With(out cupboard);
            bell = s.Add<NotifyOnTap>("Bell", new Vector3(0f, 0f, 0f), Vector2.One, b => b.Callback_Function = "OnBellShownOrHidden", cupboardNode);
        });
        scene.Load();
        // The first pair is taken right after loading, when the bell's first showing has already
        // been announced once.
        var counts = new List<(int Cupboard, int Room)> { (cupboard.rung, room.rung) };

        bell.Node.SetActive(false);
        counts.Add((cupboard.rung, room.rung));
        bell.Node.SetActive(true);
        counts.Add((cupboard.rung, room.rung));

        // Hiding and showing each add one call at both levels, so the nearer listener does not
        // stop the notice from reaching the room.
        Assert.Equal([(1, 1), (2, 2), (3, 3)], counts);
        Assert.Equal(0, bell.id);
        Assert.True(bell.onReleaseFilter.IsEmpty());
        Assert.False(bell.OnTap(Vector2.Zero, 0));
    }
}
