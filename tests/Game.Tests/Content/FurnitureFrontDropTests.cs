using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// What a child lets go in front of a cupboard, over the juicer or the chopping board, or just above the cupboard's top ends in sight:
/// at the furniture's foot or on its top, never drawn behind it.
/// </summary>
[LongRunning]
public sealed class FurnitureFrontDropTests
{
    [Theory]
    [InlineData("Kitchen", "Orange", -5f, -1.6f, null)]
    [InlineData("Kitchen", "Plate", -7.5f, -2.6f, null)]
    [InlineData("Kitchen", "Glass", -2.6f, 0.4f, "Counter Top")]
    [InlineData("Kitchen", "Knife", -3f, 2f, "Counter Top")]
    [InlineData("Kitchen", "Knife", -7f, 2f, "Counter Top")]
    [InlineData("LivingRoom", "Remote", -2.3f, -1.5f, null)]
    [InlineData("LivingRoom", "Toy Car", -1.5f, -0.6f, null)]
    [InlineData("LivingRoom", "Book", -1.5f, 1.2f, "Cupboard Shelf")]
    public void A_thing_let_go_over_a_piece_of_furniture_is_not_drawn_behind_it(string scene, string thing, float x, float bottom, string? top)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);
        content.World.Step(60);
        IObject item = content.World.FindAll<IObject>().First(o => o.Name == thing);

        DragBottomTo(content, item, new Vector2(x, bottom), settleFrames: 120);

        Assert.Null(PlayroomDropTests.CoveringPiece(content, item));
        if (top is null)
        {
            Assert.Null(item.parent);
            Assert.True(item.Bottom <= bottom, $"The {thing} rests at {item.Bottom}, above where it was let go.");
        }
        else
        {
            Assert.Equal(top, item.parent != null ? item.parent.Name : null);
        }
    }
}
