using System.Numerics;
using Core.Entities.Character_2;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The river's smoke chamber is shorter than a character: where a character let go over it goes.</summary>
[LongRunning]
public sealed class SmokeChamberDropTests
{
    /// <summary>Heights of the kid's middle, against the chamber's collider from -3.3 to -1.6.</summary>
    [Theory]
    [InlineData(-3.2f, true)]
    [InlineData(-2.6f, true)]
    [InlineData(-1.2f, true)]
    [InlineData(-3.9f, false)]
    public void A_character_let_go_with_its_body_over_the_chamber_goes_in_one_let_go_below_it_stands_in_front(float middle, bool taken)
    {
        using var content = new ContentWorld();
        content.Start();
        CadrithRiverRunTests.Open(content);
        SmokeChamber chamber = Assert.Single(content.World.FindAll<SmokeChamber>());
        InView(content, chamber.Node.Position);
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(PlayroomCharacterTests.KidGuid, new Vector3(chamber.Node.Position.X - 3f, -2.6f, 10f));

        // The helper carries the pivot, a character's middle, to the point.
        DragBottomTo(content, kid, new Vector2(chamber.Node.Position.X, middle), settleFrames: 60);

        Assert.Equal(taken, ReferenceEquals(chamber, kid.parent));
        Assert.Equal(taken, Expect.NotNull(chamber.smoke).ActiveSelf);
        if (taken)
        {
            Assert.Equal(chamber.Bottom, kid.Bottom, 0.05f);
        }
        else
        {
            Assert.True(kid.Position.Z < chamber.Node.Position.Z, "A character left outside stands in front of the chamber.");
        }
    }
}
