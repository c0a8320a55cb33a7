/*
 * Runs the shipped selection screen and checks what its playroom tile does when tapped, when
 * touched by a second finger, and when its scene is not in the build. The first two tests use the
 * normal start, which ends on the selection screen with two history entries. The third registers
 * the selection scene alone and loads it by hand.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Enitites;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped selection screen: its playroom tile, which fingers it answers, and a tile whose scene is missing.</summary>
public sealed class SelectionScreenTests
{
    [Fact]
    public void The_playroom_tile_asks_for_the_playroom_in_play_mode_with_its_id_bundle_and_island()
    {
        using var content = new ContentWorld();
        content.Start();

        PlayroomRunTests.TapWorld(content, content.Find<SceneSelectionItem>(ContentWorld.PlayroomScene).Node.Position);

        (string name, JsonNode? config) = GameManager_2.Instance.historyS.Peek();
        Assert.Equal(ContentWorld.PlayroomScene, name);
        Assert.Equal(
            """{"playMode":true,"sceneId":"playroom","bundleName":"Common","worldName":"OstrelTown","nextSceneType":"GAME_SCENE"}""",
            JsonHelper.ToCompactString(Expect.NotNull(config)));
        // The start leaves 2 entries, and the playroom adds the third.
        Assert.Equal(3, GameManager_2.HistoryCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_second_finger_neither_opens_the_playroom_nor_moves_the_tile(int pointerId)
    {
        using var content = new ContentWorld();
        content.Start();
        SceneSelectionItem tile = content.Find<SceneSelectionItem>(ContentWorld.PlayroomScene);
        Vector3 at = tile.Node.Position;
        Vector2 screen = Expect.NotNull(Camera.Main).WorldToScreen(new Vector2(at.X, at.Y));

        // The direct call checks the tile's own answer. The tap and the drag that follow send the
        // same finger through the touch input, where a drag could also move the tile.
        Assert.False(tile.OnTap(new Vector2(at.X, at.Y), pointerId));
        content.World.Touch(pointerId).Tap(screen);
        content.World.Touch(pointerId).At(screen).MoveTo(screen + new Vector2(200f, 150f), 10).Release();
        content.World.Step(10);

        Assert.False(Expect.NotNull(SceneBuilder.Instance).IsSceneLoading);
        Assert.Equal(ContentWorld.SelectionScene, content.ActiveScene);
        // Compared exactly, so even a slight shift from the 200 by 150 drag would fail.
        Assert.Equal(at, tile.Node.Position);
        Assert.Equal(2, GameManager_2.HistoryCount);
    }

    [Fact]
    public void Without_the_playroom_in_the_build_its_tile_is_hidden_and_says_so()
    {
        // With the build list left out, only the scene added below can be loaded, so the playroom
        // tile finds its scene missing.
        using var content = new ContentWorld(registerBuildList: false);
        string document = Path.Combine(ContentWorld.Folder, "scenes", ContentWorld.SelectionScene + AssetFileNames.SceneSuffix);
        content.World.Scenes.AddToBuild(ContentWorld.SelectionScene, (scene, w) => new DocumentSerializer(w).ReadScene(NodeDocument.Load(document), scene));

        SceneOperation loading = content.World.Scenes.LoadAsync(ContentWorld.SelectionScene);
        content.StepWhile(() => !loading.IsDone);
        content.World.Step();

        // The search must include inactive nodes, because the tile is expected to have been
        // switched off.
        SceneSelectionItem tile = content.World.FindAll<SceneSelectionItem>(includeInactive: true).Single(static t => t.Name == ContentWorld.PlayroomScene);
        Assert.False(tile.Node.ActiveSelf);
        Assert.Contains(content.World.Log.Lines, static l => l.Message == "Playroom Not Added");
    }
}
