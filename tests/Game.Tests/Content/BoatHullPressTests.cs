using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// A finger on the front of a boat's hull, over the rider's legs hidden behind it: the boat is offered
/// the press first. The river boat takes it and is pushed along with its rider; the playground's boat
/// ride stands still and passes it on, so the rider is lifted out. The rider's body above the hull is the rider's.
/// </summary>
public sealed class BoatHullPressTests
{
    [Fact]
    public void A_press_on_the_river_boat_s_hull_pushes_the_boat_with_its_rider_and_one_above_it_takes_the_rider()
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(CadrithRiverRunTests.Scene);
        IOBoat boat = content.Find<IOBoat>("Boat");
        CharacterBehaviour rider = SeatKid(content, boat);
        Vector3 start = boat.Node.Position;

        TouchExtensions.Finger finger = content.World.Touch(0).AtWorld(OnTheHull(boat, rider)).Hold(2);
        Assert.Same(boat, Owner());
        finger.MoveToWorld(OnTheHull(boat, rider) + new Vector2(1.5f, 0.4f), frames: 20).Release();
        content.World.Step(20);
        Assert.True(boat.Node.Position.X > start.X + 1f, $"The boat stayed at x {boat.Node.Position.X}.");
        Assert.Equal(start.Y, boat.Node.Position.Y);
        Assert.Same(boat, rider.parent);

        content.World.Touch(0).AtWorld(new Vector2(rider.Position.X, rider.Top - 0.3f)).Hold(2);
        Assert.Same(rider, Owner());
    }

    [Fact]
    public void A_press_on_the_boat_ride_s_hull_is_passed_on_to_its_rider()
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(GrindlewickPlaygroundRunTests.Scene);
        IOBoatSit seat = content.Find<IOBoatSit>("Boat Ride");
        CharacterBehaviour rider = SeatKid(content, seat);

        content.World.Touch(0).AtWorld(OnTheHull(seat, rider)).Hold(2);
        Assert.Same(rider, Owner());
    }

    private static CharacterBehaviour SeatKid(ContentWorld content, IObject boat)
    {
        InView(content, boat.Node.Position);
        CharacterBehaviour rider = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(boat.Node.Position.X + 3f, -4f, 10f));
        DragBottomTo(content, rider, new Vector2(boat.Node.Position.X, boat.Top - 0.2f), settleFrames: 40);
        Assert.Same(boat, rider.parent);
        return rider;
    }

    /// <summary>
    /// Just below the hull's rim (the top of the boat's own touch box: what it takes drops with may reach
    /// higher), in front of the rider: a point the rider's own touch covers too.
    /// </summary>
    private static Vector2 OnTheHull(IObject boat, CharacterBehaviour rider)
    {
        Vector2 point = new(rider.Position.X, boat.TouchCollider.Bounds.Max.Y - 0.25f);
        Assert.True(rider.TouchCollider.Contains(point), $"The rider does not reach down to the hull at {point}.");
        return point;
    }

    private static IObject? Owner() =>
        Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).iInputSystem).GetPointerEventListener(0);
}
