using System.Numerics;
using Core.Entities;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// What a child lets go in front of a cupboard, over the juicer or the chopping board, just above the cupboard's top, or
/// over the meadow's tree or a signpost ends in sight:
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
    [InlineData("Meadow", "Teddy Bear", -6.2f, 1.8f, null)]
    [InlineData("Meadow", "Blocks", 0.8f, -0.25f, null)]
    [InlineData("Meadow", "Cup", 3.2f, 0.2f, null)]
    [InlineData("Meadow", "Ball", 5.6f, 3f, null)]
    [InlineData("Meadow", "Book", 7.7f, 2.5f, null)]
    [InlineData("Playroom", "Ball", 10.9f, 2f, null)]
    [InlineData("Kitchen", "Orange", 1f, 2f, null)]
    [InlineData("LivingRoom", "Remote", 0.9f, 2f, null)]
    public void A_thing_let_go_over_a_piece_of_furniture_is_not_drawn_behind_it(string scene, string thing, float x, float bottom, string? top)
    {
        using var content = new ContentWorld();
        IObject item;
        if (scene == "Meadow")
        {
            MeadowRunTests.Enter(content);
            item = PulledOutOfTheDrawer(content, thing);
        }
        else
        {
            content.Start();
            content.OpenFromItsTile(scene);
            content.World.Step(60);
            item = content.World.FindAll<IObject>().First(o => o.Name == thing);
        }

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

    /// <summary>Opens the meadow's toy drawer and pulls the toy up out of it into the meadow.</summary>
    private static IObject PulledOutOfTheDrawer(ContentWorld content, string toy)
    {
        IEPalette drawer = Assert.Single(content.World.FindAll<IEPalette>());
        content.TapUi(ContentWorld.Below(drawer.Node, "Toggle/Toggle Button"));
        content.World.Step(60);
        IObject item = drawer.list.Single(o => o.Name == toy);
        Vector2 grip = new(item.Node.Position.X, item.Bottom + 0.3f);
        content.World.Touch(0).AtWorld(grip).Hold().MoveToWorld(grip + new Vector2(0f, 1f), 3).MoveToWorld(new Vector2(0f, -3f), 20).Release();
        content.World.Step(60);
        return item;
    }
}
