/*
 * Checks the pose a character ends up in after being dropped on a ride, not just that the ride
 * accepted it. One test takes a kid and a grown-up in turn from the trampoline to the boat ride,
 * the other puts the grown-up in the river boat. Each scrolls the ride into view, drags the rider
 * to just below its top and confirms the parent before measuring. Both boats share
 * AssertSeatedInside, which compares the rider's legs with the hull's front sprite.
 */
using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Where the rides put a kid or a taller grown-up: standing on the trampoline's bed, seated inside a boat's hull.</summary>
[LongRunning]
public sealed class RiderPoseTests
{
    private const string GrownUpGuid = "ec4931de859d97fdac40420873b47272";

    [Theory]
    [InlineData(PlayroomCharacterTests.KidGuid)]
    [InlineData(GrownUpGuid)]
    public void A_rider_bounces_on_the_trampoline_s_bed_and_sits_in_the_boat_ride_with_its_legs_inside_the_hull(string character)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(GrindlewickPlaygroundRunTests.Scene);

        IETrampoline trampoline = content.Find<IETrampoline>("Trampoline");
        InView(content, trampoline.Node.Position);
        CharacterBehaviour rider = content.BringIn<CharacterBehaviour>(character, new Vector3(trampoline.Node.Position.X + 2f, -4f, 10f));
        DragBottomTo(content, rider, new Vector2(trampoline.Node.Position.X, trampoline.Top - 0.2f), settleFrames: 40);
        Assert.Same(trampoline, rider.parent);
        float bed = Expect.NotNull(trampoline.Node.FindChild("Bed")).Position.Y;

        // It bounces: over a hop, its feet come down on the bed and go well up in the air.
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        // Samples slightly more than one whole hop at 60 frames a second, so both the landing and
        // the peak are seen wherever in the hop the loop begins. The two extra frames also cover
        // the fraction lost in the cast: a hop of 0.51 seconds gives 30 + 2 frames.
        for (int frame = 0; frame < (int)(IETrampoline.HopSeconds * 60f) + 2; frame++)
        {
            content.World.Step();
            lowest = MathF.Min(lowest, rider.Bottom);
            highest = MathF.Max(highest, rider.Bottom);
        }

        // Whole frames can miss the exact landing and peak, so the feet may be from 0.1 below the
        // bed to 0.25 above it, and 80% of the hop height is enough.
        Assert.InRange(lowest, bed - 0.1f, bed + 0.25f);
        Assert.True(highest > lowest + (IETrampoline.HopHeight * 0.8f), $"The rider only rises {highest - lowest} on the trampoline.");

        IOBoatSit seat = content.Find<IOBoatSit>("Boat Ride");
        InView(content, seat.Node.Position);
        // Dragged straight from the trampoline, so the ride must also replace the bouncing pose
        // with a seated one.
        DragBottomTo(content, rider, new Vector2(seat.Node.Position.X, seat.Top - 0.2f), settleFrames: 40);
        Assert.Same(seat, rider.parent);
        AssertSeatedInside(seat, rider);
    }

    [Fact]
    public void A_grown_up_sits_in_the_river_boat_with_its_legs_inside_the_hull()
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(CadrithRiverRunTests.Scene);
        IOBoat boat = content.Find<IOBoat>("Boat");
        InView(content, boat.Node.Position);
        CharacterBehaviour rider = content.BringIn<CharacterBehaviour>(GrownUpGuid, new Vector3(boat.Node.Position.X + 3f, -4f, 10f));
        DragBottomTo(content, rider, new Vector2(boat.Node.Position.X, boat.Top - 0.2f), settleFrames: 40);
        Assert.Same(boat, rider.parent);
        AssertSeatedInside(boat, rider);
    }

    /// <summary>The rider sits, its legs behind the front of the hull and not hanging below it.</summary>
    internal static void AssertSeatedInside(IObject ride, CharacterBehaviour rider)
    {
        // The parent alone does not prove the pose, so the animator's state is checked too.
        Assert.True(Expect.NotNull(rider.animator).IsInState("Sit"), $"The rider stands in {ride.Name}.");
        SpriteRenderer front = Expect.NotNull(Expect.NotNull(ride.Node.FindChild("Front")).GetComponent<SpriteRenderer>());
        IEnumerable<SpriteRenderer> legs = rider.Node.GetComponentsInChildren<SpriteRenderer>(includeInactive: false)
            .Where(static r => r.Node.Name.EndsWith("Leg", StringComparison.Ordinal) || r.Node.Name.EndsWith("Foot", StringComparison.Ordinal));
        // A smaller Z is nearer the viewer, so the front must have the smaller one to cover the
        // legs. With a front at z 5 and bottom -4, a leg at z 6 and bottom -3.5 passes; at z 4 it
        // would show over the hull, and at bottom -4.2 below it.
        Assert.All(legs, leg => Assert.True(
            front.Node.Position.Z < leg.Node.Position.Z && leg.Bounds.Min.Y > front.Bounds.Min.Y,
            $"{leg.Node.Name} (z {leg.Node.Position.Z}, bottom {leg.Bounds.Min.Y}) shows over or below the front of {ride.Name} (z {front.Node.Position.Z}, bottom {front.Bounds.Min.Y})."));
    }
}
