/*
 * Carries a character or animal onto the playroom's teleporter and checks where it ends up. Both
 * tests share LetGoOverTeleporter, which brings the object in, turns the view, drags and lets 60
 * frames pass, so the asserts read a settled state. A baby must become the teleporter's child and
 * turn up in another scene, while the animals must stay in the playroom without a parent.
 */
using System.Numerics;
using Core;
using Core.Systems;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using Core.Systems.TelePort;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Babies and animals let go over the playroom's teleporter: never lost behind its arch.</summary>
[LongRunning]
public sealed class TeleporterRefusalTests
{
    [Fact]
    public void A_baby_let_go_over_the_teleporter_travels_and_comes_out_of_the_other_island_s_portal()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        // Set before the drop, because the drop alone starts the journey and the test gives no
        // further input.
        Expect.NotNull(GameManager_2.GameSceneData).lastVisitIsland = nameof(IslandNames.PimburyTown);
        BabyCharacterBehaviour baby = LetGoOverTeleporter<BabyCharacterBehaviour>(content, "b4b1e0a7c3d94f21a6e85d0c7f3b2a91");

        Assert.IsType<TelePorter>(baby.parent);
        content.StepWhile(() => content.ActiveScene == ContentWorld.PlayroomScene, 600);
        content.StepUntilLoaded();
        // The traveller is looked up afresh in the new scene's system; none or two of them fails
        // here.
        BabyCharacterBehaviour arrived = Assert.Single(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects.OfType<BabyCharacterBehaviour>());
        // The arrival counts as finished once the node is active and its scale has grown to 1.
        content.StepWhile(() => !arrived.Node.ActiveSelf || arrived.LocalScale.X < 1f, 600);
        Assert.True(arrived.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("c1d2e3f4a5b64c7d8e9f0a1b2c3d4e51")]
    [InlineData("a9c4e2f0b7d14c3a8e5f6a7b8c9d0e11")]
    public void A_pet_or_pony_let_go_over_the_teleporter_stays_in_the_room_in_front_of_the_arch(string animal)
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        TelePorter teleporter = content.Find<TelePorter>("Teleporter");

        PaletteObject left = LetGoOverTeleporter<PaletteObject>(content, animal);

        Assert.Null(left.parent);
        Assert.True(left.Node.ActiveInHierarchy);
        Assert.True(left.Position.Z < teleporter.Position.Z, $"{left.Name} (z {left.Position.Z}) is behind the arch (z {teleporter.Position.Z}).");
        Assert.Equal(ContentWorld.PlayroomScene, content.ActiveScene);
    }

    private static T LetGoOverTeleporter<T>(ContentWorld content, string which)
        where T : PaletteObject
    {
        TelePorter teleporter = content.Find<TelePorter>("Teleporter");
        T placed = content.BringIn<T>(which, new Vector3(7f, -3f, 10f));
        PlayroomRunTests.InView(content, teleporter.Position);

        // The helper carries an object's pivot to the point; a character's pivot is its middle.
        float halfHeight = placed.Position.Y - placed.Bottom;
        // With a character 2 units tall, halfHeight is 1, so the pivot goes to 1.3 above the
        // teleporter's bottom and the feet to 0.3.
        PlayroomRunTests.DragBottomTo(content, placed, new Vector2(teleporter.Position.X, teleporter.Bottom + 0.3f + halfHeight), settleFrames: 60);
        return placed;
    }
}
