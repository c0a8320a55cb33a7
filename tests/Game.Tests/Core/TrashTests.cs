/*
 * Checks what dumping does to an object: normally it is listed, moved under the trash node and
 * deactivated, while one that disposes of itself is left where it was.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class TrashTests
{
    [Fact]
    public void A_dumped_object_is_parked_hidden_in_the_trash_unless_it_disposes_of_itself()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject peel = scene.Probe("peel", Vector3.Zero, Vector2.One);
        ProbeObject bubble = scene.Probe("bubble", new Vector3(2f, 0f, 0f), Vector2.One);
        bubble.disposesItself = true;

        Expect.NotNull(scene.System.Trash).Dump(peel);
        scene.System.Trash.Dump(bubble);

        Assert.Equal([peel], scene.System.Trash.list, ReferenceEqualityComparer.Instance);
        Assert.Same(scene.System.Trash.Node, peel.Node.Parent);
        Assert.False(peel.Node.ActiveSelf);
        Assert.Same(scene.Root, bubble.Node.Parent);
        Assert.True(bubble.Node.ActiveSelf);
        // An authored object moved onto a shelf is exported, so this matters for the peel: being
        // moved into the trash must not earn it a record.
        Assert.Empty(Expect.NotNull(scene.System.ExportJSON()["items"]).AsArray());
    }
}
