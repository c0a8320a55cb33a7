/*
 * Steps a working castle kitchen for many frames and asserts that none of them allocates, once a
 * warm-up has passed.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Bench;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>The castle kitchen at work steps its frames without allocating.</summary>
public sealed class KitchenFrameAllocationTests
{
    [Fact]
    public void A_frame_with_the_teapot_pouring_the_spoon_in_the_pot_and_two_vessels_steaming_allocates_nothing()
    {
        using World world = GameTestWorld.Create();
        CastleKitchenFrame kitchen = CastleKitchenFrame.Create(world);
        Assert.True(kitchen.IsAtWork);

        Allocations.AssertNone(kitchen.Step, frames: 120, warmUp: 120);

        // A kitchen that went idle midway could pass the allocation check without proving
        // anything.
        Assert.True(kitchen.IsAtWork);
    }
}
