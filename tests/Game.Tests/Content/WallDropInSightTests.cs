using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// A thing let go on the wall above a piece of furniture that takes nothing handed down from the wall (a
/// castle station, a teleporter, the river's smoke hut) must come down where a child sees it again, not behind it.
/// </summary>
[LongRunning]
public sealed class WallDropInSightTests
{
    [Theory]
    [InlineData("CastleKitchen", "Mug", 7.8f, 0.3f)] // above the dresser, beside the teapot
    [InlineData("CastleKitchen", "Glass", -1.5f, 2.2f)] // above the oven
    [InlineData("CastleKitchen", "Spoon", -7.2f, 0.3f)] // above the stove, between its burners
    [InlineData("CastleChambers", "Goblet", -5.2f, 0.6f)] // above the washstand's brush stand
    [InlineData("CastleChambers", "Goblet", -4.4f, 0.1f)] // on the washstand, by its tap
    [InlineData("CastleChambers", "Goblet", 8.0f, 0.6f)] // above the cupboard
    [InlineData("CadrithCave", "Plate", 7.8f, 1.6f)] // above the teleporter
    [InlineData("CadrithRiver", "Pineapple", 3.85f, 2.0f)] // in the sky above the teleporter
    [InlineData("CadrithRiver", "Boulder", 10.4f, 1.6f)] // in the sky above the smoke hut
    [InlineData("CadrithRiver", "Lake Tap", 10.6f, 1.2f)] // in the sky above the smoke hut
    public void A_thing_let_go_on_the_wall_above_furniture_comes_down_in_sight_and_to_hand(string scene, string thing, float x, float bottom)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);
        content.World.Step(60);
        IObject item = content.World.FindAll<IObject>().First(o => o.Name == thing && o.Node.ActiveInHierarchy);
        InView(content, new Vector3((item.Position.X + x) / 2f, 0f, 0f));

        DragBottomTo(content, item, new Vector2(x, bottom), settleFrames: 120);

        AssertInSightAndToHand(content, item);
    }

    [Theory]
    [InlineData("CastleKitchen", "Saucepan")]
    [InlineData("CadrithCave", "Plate")]
    public void A_thing_let_go_over_the_teleporter_comes_down_in_front_of_its_arch(string scene, string thing)
    {
        using var content = new ContentWorld();
        content.Start();
        content.OpenFromItsTile(scene);
        content.World.Step(60);
        IObject item = content.World.FindAll<IObject>().First(o => o.Name == thing && o.Node.ActiveInHierarchy);
        TelePorter teleporter = content.Find<TelePorter>("Teleporter");

        DragBottomTo(content, item, new Vector2(teleporter.Position.X, teleporter.Bottom + 0.4f), settleFrames: 120);

        Assert.Equal(scene, content.ActiveScene);
        AssertInSightAndToHand(content, item);
    }

    /// <summary>The thing rests where no furniture standing in the room is drawn over its middle, and a finger there takes it.</summary>
    private static void AssertInSightAndToHand(ContentWorld content, IObject item)
    {
        Assert.Null(item.moveCoroutine);
        Vector2 middle = new((item.Left + item.Right) / 2f, (item.Bottom + item.Top) / 2f);
        SceneNode system = Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()!.Node;
        foreach (SpriteRenderer furniture in content.World.FindAll<SpriteRenderer>())
        {
            bool standsInTheRoom = furniture.Node.Parent == system && furniture.GetComponent<IEntity>() is not (IEWall or IEMainGround);
            Bounds drawn = furniture.Bounds;
            Assert.False(
                standsInTheRoom && furniture.Node.Position.Z < item.Position.Z && drawn.Min.X < middle.X && middle.X < drawn.Max.X && drawn.Min.Y < middle.Y && middle.Y < drawn.Max.Y,
                $"The {item.Name} came down at {item.Position} behind the {furniture.Name} (z {furniture.Node.Position.Z}).");
        }

        IInputSystem input = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()!.iInputSystem);
        Assert.Same(item, input.OverlappingListeners(middle).First(static o => o is not IOSimpleTap));
    }
}
