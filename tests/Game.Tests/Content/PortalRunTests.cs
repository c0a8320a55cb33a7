/*
 * Plays trips between the playroom and the living room, and repeated visits to one room, to check
 * that characters, what they wear and what they ride survive scene changes exactly once.
 * SendKidToTheLivingRoom prepares the teleporter trip and returns while the kid is still hidden at
 * the far end, so a test may either wait for her or leave early. Objects are looked up through two
 * views: Placed gives the gameplay's own list, hidden objects included, and InTheRoom gives only
 * what is active in the scene. A last test measures allocations on an idle playroom.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.Character_2.Wearable;
using Core.Entities.FourLegged;
using Core.Systems;
using Core.Systems.Palette;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped islands' teleporters, babies and animals played as a child would, across scenes and visits.</summary>
[LongRunning]
public sealed class PortalRunTests
{
    /// <summary>
    /// Besides being what BringIn places, this guid is the key under which the saved tabs file
    /// lists the kid, so the first test can look for her there.
    /// </summary>
    private const string KidGuid = "6c3e1f0a2b4d4e8f9a1b2c3d4e5f6a70";
    private const string BabyGuid = "b4b1e0a7c3d94f21a6e85d0c7f3b2a91";
    private const string PonyGuid = "a9c4e2f0b7d14c3a8e5f6a7b8c9d0e11";
    private const string LivingRoomScene = "LivingRoom";

    [Fact]
    public void A_kid_in_a_hat_dropped_on_the_playroom_teleporter_comes_out_of_another_island_s_portal_still_wearing_it_and_back_leads_to_that_island_s_selection()
    {
        using var content = new ContentWorld();
        GameSceneDataScriptable registry = SendKidToTheLivingRoom(content, wearingTheHat: true);

        TelePorter portal = content.Find<TelePorter>("Teleporter");
        // She has not come out yet, so her node is inactive. Placed still lists her, while
        // InTheRoom would filter her out.
        CharacterBehaviour arrived = Assert.Single(Placed(content).OfType<CharacterBehaviour>());
        Assert.False(arrived.Node.ActiveSelf);
        // Being active is not enough, because she grows to full size as she comes out; both
        // conditions must hold, within 600 frames. The 30 steps after that let her come to rest
        // before her position is read.
        content.StepWhile(() => !arrived.Node.ActiveSelf || arrived.LocalScale.X < 1f, 600);
        content.World.Step(30);
        HeadWear hat = Assert.IsType<HeadWear>(Expect.NotNull(arrived.wearablesData).headWearHandler.current);
        Assert.Same(arrived, hat.parent);
        Assert.Equal("Hat", hat.Name);
        // The way out ends 2 units left of the portal and 2 below it, with a smaller Z, which puts
        // her in front of it. For a portal at (10, 1) that is (8, -1).
        Assert.Equal(portal.Position.X - 2f, arrived.Position.X, 3);
        Assert.Equal(portal.Position.Y - 2f, arrived.Position.Y, 3);
        Assert.True(arrived.Position.Z < portal.Position.Z);
        JsonObject config = (JsonObject)Expect.NotNull(GameManager_2.Instance.historyS.Peek().config);
        // Compared as text, so the order of the keys counts as well as their values.
        Assert.Equal("{\"playMode\":true,\"sceneId\":\"livingroom\",\"bundleName\":\"LivingRoom\",\"worldName\":\"CadrithTown\",\"nextSceneType\":\"GAME_SCENE\"}", JsonHelper.ToCompactString(config));
        // The helper wrote PimburyTown here, and the kid arrived in CadrithTown. The trip must
        // leave OstrelTown instead, so the field does not name the island she reached.
        Assert.Equal(nameof(IslandNames.OstrelTown), registry.lastVisitIsland);

        GameManager_2.Instance.OnBack();
        content.StepUntilLoaded();
        // Back goes to the selection of the island she arrived on, not to the playroom she was
        // sent from.
        Assert.Equal("CadrithTownSelection", content.ActiveScene);
        Assert.Equal(3, GameManager_2.HistoryCount);
        JsonObject tabs = JsonHelper.ParseFile(Path.Combine(StorageManager.ExternalLocation, ISystemTab.SYSTEM_TABS_FILE));
        // On disk she must belong to the living room alone. An entry left under the portal key or
        // under the playroom would put the same kid in two places.
        Assert.True(Expect.At(tabs, "livingroom", "characters").AsObject().ContainsKey(KidGuid));
        Assert.False(Expect.NotNull(Expect.NotNull(tabs[ISystemTab.PortalKey])["characters"]).AsObject().ContainsKey(KidGuid));
        Assert.False(Expect.NotNull(Expect.NotNull(tabs[ContentWorld.PlayroomId])["characters"]).AsObject().ContainsKey(KidGuid));
    }

    [Fact]
    public void A_kid_whose_island_is_left_while_she_comes_out_of_its_teleporter_stands_in_front_of_it_on_the_next_visit()
    {
        using var content = new ContentWorld();
        SendKidToTheLivingRoom(content, wearingTheHat: false);
        CharacterBehaviour arrived = Assert.Single(Placed(content).OfType<CharacterBehaviour>());
        Assert.False(arrived.Node.ActiveSelf);

        // Leaves while she is still inactive, so her coming out is cut short. The next visit must
        // show her finished: active, at full scale and on the spot where the walk out would have
        // ended.
        GameManager_2.Instance.OnBack();
        content.StepUntilLoaded();
        content.OpenFromItsTile(LivingRoomScene);
        content.World.Step(60);

        TelePorter portal = content.Find<TelePorter>("Teleporter");
        CharacterBehaviour kid = Assert.Single(InTheRoom<CharacterBehaviour>(content));
        Assert.Equal(Vector3.One, kid.LocalScale);
        Assert.Equal(portal.Position.X - 2f, kid.Position.X, 3);
        Assert.Equal(portal.Position.Y - 2f, kid.Position.Y, 3);
        Assert.True(kid.Position.Z < portal.Position.Z);
    }

    [Fact]
    public void A_baby_on_the_chair_and_a_kid_on_the_pony_come_back_once_and_in_place_after_three_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        IOChair chair = content.Find<IOChair>("Chair");
        PlayroomRunTests.DragBottomTo(content, content.Find<IObject>("Teddy Bear"), new Vector2(-4f, -4.6f));
        BabyCharacterBehaviour baby = content.BringIn<BabyCharacterBehaviour>(BabyGuid, new Vector3(-1f, -3f, 10f));
        PlayroomRunTests.DragBottomTo(content, baby, new Vector2(chair.Position.X, chair.Bottom + 0.3f));
        Assert.Same(chair, baby.parent);
        FourLeggedBehaviour pony = content.BringIn<FourLeggedBehaviour>(PonyGuid, new Vector3(6f, -3f, 10f));
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, new Vector3(-6f, -3f, 10f));
        // Single also requires the pony to have exactly one back seat among its parts. The kid is
        // dropped on the seat's own position, 0.1 above its node.
        FourLeggedBackSeat seat = pony.parts.OfType<FourLeggedBackSeat>().Single();
        PlayroomRunTests.DragBottomTo(content, kid, new Vector2(seat.Node.Position.X, seat.Node.Position.Y + 0.1f));
        Assert.Same(seat, kid.parent);

        // Each round leaves and loads the room again, so chair, baby, pony and kid are all looked
        // up anew instead of reusing references from the previous visit. Repeating it three times
        // catches an error that grows with each save, such as one extra copy per visit.
        for (int visit = 0; visit < 3; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            PlayroomRunTests.OpenPlayroom(content);
            content.World.Step(30);
            baby = Assert.Single(InTheRoom<BabyCharacterBehaviour>(content));
            Assert.Same(content.Find<IOChair>("Chair"), baby.parent);
            Assert.Equal(CharacterState.SIT, baby.CurrentStateName);
            pony = Assert.Single(InTheRoom<FourLeggedBehaviour>(content));
            // A baby is a CharacterBehaviour too, so without this filter Single would find two and
            // fail.
            kid = Assert.Single(InTheRoom<CharacterBehaviour>(content), static c => c is not BabyCharacterBehaviour);
            // Baby, pony and kid make three. A duplicate would raise the count even if it were
            // inactive and so missed by InTheRoom.
            Assert.Equal(3, Placed(content).Count);
            Assert.Same(pony.parts.OfType<FourLeggedBackSeat>().Single(), kid.parent);
            Assert.Equal(CharacterState.SIT, kid.CurrentStateName);
        }

        JsonArray items = (JsonArray)Expect.NotNull(JsonHelper.ParseFile(Path.Combine(StorageManager.ExternalLocation, ContentWorld.PlayroomId + ".json"))["items"]);
        // The baby and the pony were brought in by the test, so the room's own saved items must
        // not list them as well.
        Assert.DoesNotContain(items, static i => JsonHelper.ReadString(Expect.NotNull(i)["guid"]) is BabyGuid or PonyGuid);
    }

    [Fact]
    public void The_open_teleporter_and_a_pony_with_its_rider_idle_without_allocating()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        FourLeggedBehaviour pony = content.BringIn<FourLeggedBehaviour>(PonyGuid, new Vector3(6f, -3f, 10f));
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, new Vector3(-6f, -3f, 10f));
        PlayroomRunTests.DragBottomTo(content, kid, new Vector2(pony.Position.X + 0.2f, pony.Position.Y + 0.8f));
        // Run before measuring so that the teleporter is open and its particle effect active; the
        // 300 steps inside also let the kid and the pony settle, leaving only idle frames to
        // measure.
        LookAt(content, content.Find<TelePorter>("Teleporter"));

        Allocations.AssertNone(() => content.World.Step());
    }

    /// <summary>
    /// From the playroom, a kid (in the playroom's hat if asked) dropped on its teleporter, which can only
    /// draw the living room: the room has loaded and she waits in its teleporter to come out.
    /// </summary>
    private static GameSceneDataScriptable SendKidToTheLivingRoom(ContentWorld content, bool wearingTheHat)
    {
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        GameSceneDataScriptable registry = Expect.NotNull(GameManager_2.GameSceneData);
        registry.lastVisitIsland = nameof(IslandNames.PimburyTown);

        // The teleporter draws an island other than these two, then one of its scenes: this run goes to the living room.
        registry.gamesss.RemoveAll(static i => i.islandName is not (IslandNames.OstrelTown or IslandNames.PimburyTown or IslandNames.CadrithTown));
        // With OstrelTown and PimburyTown ruled out, CadrithTown is the only island left to draw,
        // and this cut leaves the living room as its only scene, so the draw has one possible
        // result.
        registry.gamesss.Single(static i => i.islandName == IslandNames.CadrithTown).sceneName.RemoveAll(static s => s.sceneName != LivingRoomScene);
        TelePorter teleporter = content.Find<TelePorter>("Teleporter");
        CharacterBehaviour kid = content.BringIn<CharacterBehaviour>(KidGuid, new Vector3(7f, -3f, 10f));
        if (wearingTheHat)
        {
            // The hat goes on before the kid is moved, aimed 0.4 below the top of her head. The
            // check after it makes sure she really wears it, so a later failure points at the trip
            // and not at the dressing.
            PlayroomRunTests.DragBottomTo(content, content.Find<HeadWear>("Hat"), new Vector2(kid.Position.X, kid.Top - 0.4f));
            Assert.Same(kid, Expect.NotNull(Expect.NotNull(kid.wearablesData).headWearHandler.current).parent);
        }

        // Must come before the drop: it brings the teleporter into view, waits for it to open and
        // checks that no trip has begun.
        LookAt(content, teleporter);

        // The helper carries an object's pivot to the point; a character's pivot is its middle.
        float halfHeight = kid.Position.Y - kid.Bottom;
        // Adding half her height puts her feet, not her middle, 0.3 above the teleporter's bottom:
        // with a bottom of -4 and a half height of 1, the pivot goes to -2.7 and the feet to -3.7.
        // Only one settle frame is allowed, so that her parent can be checked before the trip
        // takes her away.
        PlayroomRunTests.DragBottomTo(content, kid, new Vector2(teleporter.Position.X, teleporter.Bottom + 0.3f + halfHeight), settleFrames: 1);
        Assert.Same(teleporter, kid.parent);
        // Two waits are needed: the first ends when the living room becomes the active scene, the
        // second when its loading is done.
        content.StepWhile(() => content.ActiveScene != LivingRoomScene);
        content.StepUntilLoaded();
        return registry;
    }

    /// <summary>What stands in the scene, not in the palette's pages.</summary>
    private static IEnumerable<T> InTheRoom<T>(ContentWorld content)
        where T : PaletteObject => content.World.FindAll<T>().Where(static o => !o.inPalette && o.Node.ActiveInHierarchy);

    /// <summary>
    /// Looked up through SceneBuilder on every call, so the list is that of the scene loaded now.
    /// It does not depend on whether an object is active.
    /// </summary>
    private static List<PaletteObject> Placed(ContentWorld content) => Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).gameplay.paletteObjects;

    /// <summary>Scrolls the camera to the teleporter and waits until it has opened.</summary>
    private static void LookAt(ContentWorld content, TelePorter teleporter)
    {
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        using (content.World.Enter())
        {
            Expect.NotNull(system.scrollingListner).ChangeCameraPosition(teleporter.Position);
        }

        content.World.Step(300);
        // An active effect shows that the teleporter is open, and a false portalCall that opening
        // it has not sent anyone off yet.
        Assert.True(Expect.NotNull(teleporter.openParticleEffect).Node.ActiveSelf);
        Assert.False(teleporter.portalCall);
    }
}
