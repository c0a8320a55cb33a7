using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Grindlewick;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// On the shipped chairs, bench and toilets a grown-up, whose seated legs reach further below its middle
/// than a kid's, rests its feet where a kid's rest, not through the seat's foot line; a kid and a baby keep
/// their middles on the seat; and a grown-up left seated sits the same way after the scene is left and
/// entered again.
/// </summary>
[LongRunning]
public sealed class SeatedFeetTests
{
    private const string AuntMeiGuid = "97b110dae3ee692ccd1f9bd21d809a15";
    private const string BabyGuid = "b4b1e0a7c3d94f21a6e85d0c7f3b2a91";

    [Theory]
    [InlineData("Chair")]
    [InlineData("Bench")]
    [InlineData("Space Toilet")]
    [InlineData("Toilet")]
    public void A_grown_up_seated_puts_its_feet_where_a_kid_s_go_and_smaller_sitters_keep_the_seat(string seatName)
    {
        using var content = new ContentWorld();
        content.Start();
        (IObject seat, Vector3 restPoint) = OpenSeat(content, seatName);
        InView(content, seat.Node.Position);
        Vector3 aside = seat.Node.Position + new Vector3(3f, -1f, -5f);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, aside);
        CharacterBehaviour grownUp = content.BringIn<CharacterBehaviour>(AuntMeiGuid, aside);
        CharacterBehaviour baby = content.BringIn<BabyCharacterBehaviour>(BabyGuid, aside);
        if (seat is IOBench bench && bench.child is { } toy)
        {
            DragBottomTo(content, toy, new Vector2(aside.X, aside.Y));
        }

        float kidFeet = SeatedFeet(content, kid, seat, restPoint, lifted: false);
        float grownUpFeet = SeatedFeet(content, grownUp, seat, restPoint, lifted: true);
        SeatedFeet(content, baby, seat, restPoint, lifted: false);

        Assert.Equal(kidFeet, grownUpFeet, 0.02f);
        if (seat is not IOBench)
        {
            Assert.True(kidFeet >= seat.Bottom - 0.01f, $"The kid's feet ({kidFeet}) go through the {seatName}'s foot line ({seat.Bottom}).");
        }

        grownUp.SimulateInteractionWith(seat);
        content.World.Step(30);
        LeavePlayroom(content);
        OpenSeat(content, seatName);
        CharacterBehaviour back = Assert.Single(content.World.FindAll<CharacterBehaviour>(), c => c.Name == grownUp.Name && c.Node.ActiveInHierarchy);
        Assert.Equal(seatName, Expect.NotNull(back.parent).Name);
        Assert.Equal(CharacterState.SIT, back.CurrentStateName);
        Assert.Equal(grownUpFeet, Feet(back), 0.02f);
    }

    private static (IObject Seat, Vector3 RestPoint) OpenSeat(ContentWorld content, string seatName)
    {
        switch (seatName)
        {
            case "Chair":
                OpenPlayroom(content);
                IOChair chair = content.Find<IOChair>(seatName);

                // The shipped teddy sits on the chair, which refuses a sitter while it holds something.
                IObject teddy = content.Find<IObject>("Teddy Bear");
                using (content.World.Enter())
                {
                    teddy.SetParent(null, null);
                    teddy.Position = new Vector3(-4f, -4f, 6f);
                }

                return (chair, chair.restPoint);
            case "Toilet":
                LivingRoomRunTests.Open(content);
                IOToilet toilet = content.Find<IOToilet>(seatName);
                return (toilet, toilet.restPoint);
            case "Bench":
                GrindlewickPlaygroundRunTests.Open(content);
                IOBench bench = content.Find<IOBench>(seatName);
                return (bench, bench.restPoint);
            default:
                GrindlewickPlaygroundRunTests.Open(content);
                SpaceToilet spaceToilet = content.Find<SpaceToilet>(seatName);
                return (spaceToilet, spaceToilet.restPoint);
        }
    }

    /// <summary>Seats the sitter, checks its middle against the rest point and takes it off again; its lowest leg or foot, world.</summary>
    private static float SeatedFeet(ContentWorld content, CharacterBehaviour sitter, IObject seat, Vector3 restPoint, bool lifted)
    {
        sitter.SimulateInteractionWith(seat);
        content.World.Step(30);
        Assert.Same(seat, sitter.parent);
        Assert.Equal(CharacterState.SIT, sitter.CurrentStateName);
        float raised = sitter.LocalPosition.Y - restPoint.Y;
        Assert.True(lifted ? raised > 0.1f : MathF.Abs(raised) < 1e-3f, $"{sitter.Name} sits {raised} above the seat's rest point.");
        float feet = Feet(sitter);
        using (content.World.Enter())
        {
            sitter.SetParent(null, null);
            sitter.Position = seat.Node.Position + new Vector3(4f, -1f, -5f);
        }

        return feet;
    }

    private static float Feet(CharacterBehaviour sitter) =>
        sitter.Node.GetComponentsInChildren<SpriteRenderer>(includeInactive: false)
            .Where(static r => r.Node.Name.EndsWith("Leg", StringComparison.Ordinal) || r.Node.Name.EndsWith("Foot", StringComparison.Ordinal))
            .Min(static r => r.Bounds.Min.Y);
}
