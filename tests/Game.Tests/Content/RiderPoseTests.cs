using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Where the playground's rides put a kid: standing on the trampoline's bed, seated inside the boat seat's hull.</summary>
public sealed class RiderPoseTests
{
    [Fact]
    public void A_kid_stands_on_the_trampoline_s_bed_and_sits_in_the_boat_seat_with_its_legs_inside_the_hull()
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(GrindlewickPlaygroundRunTests.Scene);

        IETrampoline trampoline = content.Find<IETrampoline>("Trampoline");
        InView(content, trampoline.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(trampoline.Node.Position.X + 2f, -4f, 10f));
        DragBottomTo(content, kid, new Vector2(trampoline.Node.Position.X, trampoline.Top - 0.2f), settleFrames: 40);
        Assert.Same(trampoline, kid.parent);
        float bed = Expect.NotNull(trampoline.Node.FindChild("Bed")).Position.Y;
        Assert.InRange(kid.Bottom, bed - 0.1f, bed + 0.25f);

        IOBoatSit seat = content.Find<IOBoatSit>("Boat Ride");
        InView(content, seat.Node.Position);
        DragBottomTo(content, kid, new Vector2(seat.Node.Position.X, seat.Top - 0.2f), settleFrames: 40);
        Assert.Same(seat, kid.parent);
        AssertSeatedInside(seat, kid);
    }

    /// <summary>The rider sits, its legs behind the front of the hull and not hanging below it.</summary>
    internal static void AssertSeatedInside(IObject ride, CharacterBehaviour rider)
    {
        Assert.True(Expect.NotNull(rider.animator).IsInState("Sit"), $"The rider stands in {ride.Name}.");
        float hull = Expect.NotNull(ride.Node.FindChild("Front")).Position.Z;
        IEnumerable<SpriteRenderer> legs = rider.Node.GetComponentsInChildren<SpriteRenderer>(includeInactive: false)
            .Where(static r => r.Node.Name.EndsWith("Leg", StringComparison.Ordinal) || r.Node.Name.EndsWith("Foot", StringComparison.Ordinal));
        Assert.All(legs, leg => Assert.True(hull < leg.Node.Position.Z && leg.Bounds.Min.Y > ride.Bottom, $"{leg.Node.Name} (z {leg.Node.Position.Z}, bottom {leg.Bounds.Min.Y}) shows through or below the hull of {ride.Name} (z {hull}, bottom {ride.Bottom}, rider at {rider.Position})."));
    }
}
