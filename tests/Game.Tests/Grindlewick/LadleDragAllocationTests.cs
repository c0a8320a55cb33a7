using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Bench;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>Dragging the ladle over the pot and two glasses among 1,000 objects, or a plain object the same way, allocates nothing a frame.</summary>
public sealed class LadleDragAllocationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_frame_allocates_nothing(bool withLadle)
    {
        using World world = GameTestWorld.Create();
        LadleDragFrame frame = LadleDragFrame.Create(world, withLadle);
        Assert.Equal(withLadle, frame.IsLadleHeldTilted);

        Allocations.AssertNone(frame.Step, frames: 120, warmUp: 60);

        Assert.Equal(withLadle, frame.IsLadleHeldTilted);
    }
}
