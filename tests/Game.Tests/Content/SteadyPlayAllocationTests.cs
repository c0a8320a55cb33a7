/*
 * Enters each listed scene, lets it settle, and then fails if stepping its frames allocates
 * memory. Enter picks the route to a scene, since some are opened from a tile, some directly and
 * one from inside another room, and OpenTile does the common last part. The test confirms the
 * active scene before measuring, so a route that ended elsewhere cannot pass unnoticed.
 */
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>Every shipped scene, entered as a child would and left standing, steps its frames without allocating.</summary>
[LongRunning]
public sealed class SteadyPlayAllocationTests
{
    /// <summary>Longer than the slowest repeating idle work (an eye blinks every 201 frames).</summary>
    private const int Frames = 250;

    [Theory]
    [InlineData(ContentWorld.HomeScene)]
    [InlineData(ContentWorld.WorldSelectionScene)]
    [InlineData(ContentWorld.SelectionScene)]
    [InlineData(ContentWorld.PlayroomScene)]
    [InlineData(ContentWorld.KitchenScene)]
    [InlineData("LivingRoom")]
    [InlineData("Attic")]
    [InlineData("Meadow")]
    [InlineData("GrindlewickHouse")]
    [InlineData("GrindlewickPlayground")]
    [InlineData(GrindlewickKitchenRunTests.Scene)]
    [InlineData(CadrithCaveRunTests.Scene)]
    [InlineData(CastleKitchenRunTests.Scene)]
    [InlineData(FactoryRunTests.Scene)]
    [InlineData(WendleRoomRunTests.Scene)]
    [InlineData(CastleChambersRunTests.Scene)]
    [InlineData(DelvenReefRunTests.Scene)]
    [InlineData(TessaryAirportRunTests.Scene)]
    [InlineData(CreatorEndToEndTests.CreatorScene)]
    public void A_scene_left_standing_steps_without_allocating(string scene)
    {
        using var content = new ContentWorld();
        Enter(content, scene);
        Assert.Equal(scene, content.ActiveScene);

        // The first 250 frames are warm-up, for work done only once, and the next 250 are
        // measured. As 250 is more than 201, a blink falls within each stretch.
        Allocations.AssertNone(() => content.World.Step(), Frames, warmUp: Frames);
    }

    private static void Enter(ContentWorld content, string scene)
    {
        if (scene == ContentWorld.HomeScene)
        {
            // Stored before the start, so the home screen does not open as a first run without
            // consent.
            content.World.Preferences.SetString(QuabPlugin.UI.ConsentDemo.ConsentDialog.CONSENT_AGREEMENT, "agreed");
            content.StartAtHome();
            return;
        }

        content.Start();
        switch (scene)
        {
            // The normal start already ends on this scene.
            case ContentWorld.SelectionScene:
                return;
            case ContentWorld.WorldSelectionScene:
                GameManager_2.LoadScene(scene, null);
                content.StepUntilLoaded();
                return;
            case "Meadow":
                // This tile is on the world selection screen. Loading that screen first makes
                // OpenTile skip its search for a selection screen and tap straight away.
                GameManager_2.LoadScene(ContentWorld.WorldSelectionScene, null);
                content.StepUntilLoaded();
                OpenTile(content, scene);
                return;
            case CreatorEndToEndTests.CreatorScene:
                CreatorEndToEndTests.OpenCreator(content);
                return;
            case "Attic":
                // The attic has no tile. The way in is a mouse hole in the living room, tapped
                // once the cupboard has been opened, with two frames for the door to respond. Each
                // target is brought into view before its tap.
                OpenTile(content, "LivingRoom");
                PlayroomRunTests.InView(content, content.Find<IODoor>("Cupboard").Node.Position);
                PlayroomRunTests.TapWorld(content, content.Find<IODoor>("Cupboard").Node.Position);
                content.World.Step(2);
                PlayroomRunTests.InView(content, content.Find<hiddenScene>("Mouse Hole").Node.Position);
                PlayroomRunTests.TapWorld(content, content.Find<hiddenScene>("Mouse Hole").Node.Position);
                content.StepUntilLoaded();
                return;
            default:
                OpenTile(content, scene);
                return;
        }
    }

    private static void OpenTile(ContentWorld content, string scene)
    {
        // Skipped when the world selection is already showing, as it is for the meadow.
        if (content.ActiveScene != ContentWorld.WorldSelectionScene)
        {
            content.OpenSelectionOf(scene);
        }

        PlayroomRunTests.TapWorld(content, content.Find<SceneSelectionItem>(scene).Node.Position);
        content.StepUntilLoaded();
    }
}
