/*
 * Follows characters through the teleporter in both directions, using a TeleporterRoom for each
 * case. The tests cover refused drops, the random choice of a destination, a full departure, a
 * full arrival, and a room that is left while a character is halfway through. They step the world
 * frame by frame and compare camera size, character scale, tabs, saved files and scene history.
 * Frame counts matter: several checks rely on how far the animation has come after a given number
 * of steps.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Entities.Character_2.Wearable;
using Core.Systems;
using Core.Systems.Palette;
using Core.Systems.TelePort;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;

namespace PlayIsles.Game.Tests.Portals;

public sealed class TeleporterTests
{
    /// <summary>
    /// Each string is both the case's label and the value the test branches on, so renaming one
    /// here means renaming it in the test body too.
    /// </summary>
    public static TheoryData<string> Refusals => ["busy opening", "let go from below", "not a character", "no palette", "no island to go to"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_drop_is_refused_while_opening_from_below_for_anything_but_a_character_and_when_nothing_can_carry_it_anywhere(string refusal)
    {
        using TeleporterRoom room = refusal == "no island to go to"
            ? TeleporterRoom.Create(" ", TeleporterRoom.Island(IslandNames.OstrelTown, "Room"), TeleporterRoom.Island(IslandNames.PimburyTown))
            : TeleporterRoom.Create();
        var log = new LogLines();
        room.World.Log.AddSink(log);
        CharacterBehaviour kid = room.Placed("Kid", 0f);
        // The teleporter stands at y -1. Letting go at that same height counts as from below,
        // while the other cases use y 0, so that height cannot be what refuses them.
        kid.Position = new Vector3(0f, refusal == "let go from below" ? -1f : 0f, 10f);
        IObject dropped = refusal == "not a character" ? room.Kit.Make<HeadWear>(Wardrobe.Hat, new Vector3(0f, -0.5f, 10f)) : kid;
        if (refusal == "busy opening")
        {
            // One frame with Kid standing at the portal is enough to start it opening, which sets
            // portalCall before the drop.
            room.World.Step();
            Assert.True(room.Teleporter.portalCall);
        }
        else if (refusal == "no palette")
        {
            room.Builder.characterPalette = null;
        }

        Assert.False(room.Teleporter.OnHandleInteractee(dropped));
        // A refusal must leave the object untouched: not attached to the teleporter and not
        // shrunk.
        Assert.NotSame(room.Teleporter, dropped.parent);
        Assert.Equal(Vector3.One, dropped.LocalScale);
        // In these two cases the drop itself was acceptable and the journey was impossible, so a
        // message has to name the character that stays.
        if (refusal is "no palette" or "no island to go to")
        {
            Assert.Contains(log.Messages, m => m.StartsWith("Teleporter Teleporter: ", StringComparison.Ordinal) && m.Contains("Kid", StringComparison.Ordinal) && m.EndsWith("stays here.", StringComparison.Ordinal));
        }

        // Waits long enough for a departure to show itself if the refused drop had started one
        // after all.
        room.World.Step(300);
        Assert.Equal(CharacterState.STAND, kid.CurrentStateName);
        Assert.False(room.Builder.IsSceneLoading);
    }

    [Theory]
    [InlineData(" ", "PimburyTown:Garden CadrithTown:Beach CadrithTown:Cave")]
    [InlineData("PimburyTown", "CadrithTown:Beach CadrithTown:Cave")]
    [InlineData("CadrithTown", "PimburyTown:Garden")]
    public void The_draw_reaches_every_scene_of_every_island_but_this_one_and_the_one_the_last_teleport_left(string lastVisited, string reachable)
    {
        using TeleporterRoom room = TeleporterRoom.Create(lastVisited);

        // Two hundred random draws make it very unlikely that a reachable scene is missed, and
        // sorting both sides removes the order in which they turned up.
        Assert.Equal(reachable.Split(' ').Order(), Draws(room, 200).Order());
        // Draws puts lastVisitIsland back after each draw, so one more draw is made here to see
        // that it records the island being left.
        Assert.True(room.Teleporter.DrawDestination());
        Assert.Equal(TeleporterRoom.HomeIsland, room.Registry.lastVisitIsland);
    }

    [Fact]
    public void With_no_other_island_left_the_last_one_left_is_allowed_again_and_islands_without_scenes_the_game_can_open_never()
    {
        using TeleporterRoom room = TeleporterRoom.Create(
            "PimburyTown",
            TeleporterRoom.Island(IslandNames.OstrelTown, "Room"),
            TeleporterRoom.Island(IslandNames.PimburyTown, "Garden", "Not Built", string.Empty),
            TeleporterRoom.Island(IslandNames.CadrithTown),
            TeleporterRoom.Island(IslandNames.BrackwellTown, "Nowhere"));

        Assert.Equal(["PimburyTown:Garden"], Draws(room, 50));
        Assert.Equal("garden", room.Teleporter.sceneID);
        Assert.Equal("PimburyTownSelection", room.Teleporter.levelSelect);
        Assert.Equal("PimburyTownBundle", room.Teleporter.bundleName);
    }

    [Fact]
    public void A_character_wearing_a_hat_shrinks_in_while_the_camera_zooms_in_and_leaves_in_the_portal_tab_with_its_hat_for_another_island()
    {
        using TeleporterRoom room = TeleporterRoom.Create("CadrithTown");
        CharacterBehaviour kid = room.Placed("Kid", 5f);
        HeadWear hat = room.Kit.Make<HeadWear>(Wardrobe.Hat, new Vector3(-5f, 2f, 0f));
        room.Kit.DropAndSettle(hat, new Vector2(kid.Position.X, kid.Top - 0.2f));
        Assert.Same(kid, hat.parent);
        // Kid stands at x 5, away from the portal at x 0, and must not set it off by waiting
        // there.
        room.World.Step(250);
        Assert.False(room.Teleporter.portalCall);

        room.Kit.Scene.Drop(kid, new Vector2(0f, 0f));
        Assert.Same(room.Teleporter, kid.parent);
        Assert.True(room.Teleporter.portalCall);
        var sizes = new List<float>();
        float scale = 1f;
        for (int frame = 0; frame < 600 && !room.Builder.IsSceneLoading; frame++)
        {
            // Read before the step, so after the loop it holds the scale from just before the
            // frame in which loading began.
            scale = kid.LocalScale.X;
            room.World.Step();
            sizes.Add(Expect.NotNull(room.System.Camera).OrthographicSize);
        }

        Assert.True(room.Builder.IsSceneLoading);
        Assert.InRange(scale, 0f, TelePorter.ShrunkScale);

        // The room's leave, which the departure starts, finds her travelling: she does not come out.
        room.System.OnSceneUnload();
        Assert.Same(room.Teleporter, kid.parent);
        Assert.InRange(kid.LocalScale.X, 0f, TelePorter.ShrunkScale);
        // Drops the frames before the zoom starts. Step k then has size 7.68 - 7.18 * 0.05k: 7.321
        // for k = 1 and 0.5 for k = 20, which is why the check for a steady 0.5 skips 19 entries.
        float[] zoom = [.. sizes.SkipWhile(static s => s == 7.68f)];
        Assert.Equal(Enumerable.Range(1, 20).Select(static k => 7.68f + ((0.5f - 7.68f) * MathF.Min(1f, k * 0.05f))), zoom.Take(20), new FloatClose());
        Assert.All(zoom.Skip(19), static s => Assert.Equal(0.5f, s));

        JsonObject sent = (JsonObject)Expect.NotNull(room.Manager.historyS.Peek().config);
        Assert.Equal("{\"playMode\":true,\"sceneId\":\"garden\",\"bundleName\":\"PimburyTownBundle\",\"worldName\":\"PimburyTown\",\"nextSceneType\":\"GAME_SCENE\"}", JsonHelper.ToCompactString(sent));
        Assert.Equal(TeleporterRoom.HomeIsland, room.Registry.lastVisitIsland);
        Assert.DoesNotContain(kid, room.System.gameplay.paletteObjects);

        // A few frames pass before the files written on leaving are read.
        room.World.Step(5);
        JsonObject tabs = JsonHelper.ParseFile(Path.Combine(StorageManager.ExternalLocation, ISystemTab.SYSTEM_TABS_FILE));
        Assert.True(Expect.At(tabs, ISystemTab.PortalKey, "characters").AsObject().ContainsKey("guid-KID"));
        Assert.False(Expect.At(tabs, TeleporterRoom.RoomId, "characters").AsObject().ContainsKey("guid-KID"));
        JsonObject states = JsonHelper.ParseFile(Path.Combine(StorageManager.ExternalLocation, CharacterDatabase.CHARACTER_DATA_FILE));
        Assert.Equal(Wardrobe.GuidOf(Wardrobe.Hat), Expect.At(states, "guid-KID", "wearables", "headWear", "guid").GetValue<string>());
        // Popping gives the newest entry first. The room's own entry is gone: going back from
        // Garden leads through Pimbury Town's selection and the world selection to the home
        // screen.
        var history = new List<string>();
        while (room.Manager.historyS.Count > 0)
        {
            history.Add(room.Manager.historyS.Pop().name);
        }

        Assert.Equal(["Garden", "PimburyTownSelection", "WorldSelection", GameManager_2.HomeScreenName], history);
    }

    [Fact]
    public void A_traveller_comes_out_of_the_first_portal_as_the_camera_zooms_out_grows_2_left_2_down_1_nearer_and_is_filed_under_the_scene()
    {
        using TeleporterRoom room = TeleporterRoom.Create();
        CharacterBehaviour kid = room.Arriving("Kid");
        ISystemTab portalTab = ISystemTab.GetSystemTab(ISystemTab.PortalKey);

        Assert.Equal([kid], room.System.gameplay.paletteObjects);
        Assert.False(kid.Node.ActiveSelf);
        Assert.Equal(room.Teleporter.Position, kid.Position);
        // No scene is loading here, so the zoom out has already taken its first step from 0.5 (and holds it through the frame it began in).
        var sizes = new List<float> { Expect.NotNull(room.System.Camera).OrthographicSize };
        var growingDepths = new HashSet<float>();
        // Stays -1 until Kid is first active, so a traveller who never appears fails the range
        // check below.
        int shownAt = -1;
        for (int frame = 0; frame < 400; frame++)
        {
            room.World.Step();
            sizes.Add(room.System.Camera.OrthographicSize);
            if (kid.Node.ActiveSelf && shownAt < 0)
            {
                shownAt = frame;
            }

            if (kid.Node.ActiveSelf && kid.LocalScale.X < 1f)
            {
                growingDepths.Add(kid.Position.Z);
            }
        }

        // Distinct merges the frames in which the size holds still. The remaining steps run from
        // 0.5 + 7.18 * 0.05 = 0.859 up to 7.68 at step 20.
        Assert.Equal(Enumerable.Range(1, 20).Select(static k => 0.5f + ((7.68f - 0.5f) * MathF.Min(1f, k * 0.05f))), sizes.Distinct().Take(20), new FloatClose());
        Assert.InRange(shownAt, 180, 190);
        // With the teleporter at (0, -1, 20) this is (-2, -3, 19). The set of depths holds just
        // 19, so she keeps one depth for as long as she grows.
        Vector3 cameOut = room.Teleporter.Position - new Vector3(2f, 2f, 1f);
        Assert.Equal([cameOut.Z], growingDepths);
        Assert.Equal(Vector3.One, kid.LocalScale);
        Assert.Equal(new Vector2(cameOut.X, cameOut.Y), new Vector2(kid.Position.X, kid.Position.Y));
        Assert.False(portalTab.characters.ContainsKey(kid.PreferredGuid));
        Assert.True(Expect.NotNull(room.System.gameplay.Tab).characters.ContainsKey(kid.PreferredGuid));
        Assert.Single(room.System.gameplay.paletteObjects, kid);
        Assert.False(room.Teleporter.portalCall);
    }

    /// <summary>
    /// The arrival test sees the character appear around frame 185, so 30 frames fall before that
    /// and 200 during her growth. The leaving cases count from the drop.
    /// </summary>
    [Theory]
    [InlineData("arriving, before the arch has opened", 30)]
    [InlineData("arriving, growing out", 200)]
    [InlineData("leaving, shrinking in", 5)]
    [InlineData("leaving, as the camera zooms in", 50)]
    public void A_room_left_while_a_character_goes_through_the_teleporter_saves_her_standing_out_of_it_in_front_of_the_arch(string moment, int frames)
    {
        using TeleporterRoom room = TeleporterRoom.Create();
        CharacterBehaviour kid;
        if (moment.StartsWith("arriving", StringComparison.Ordinal))
        {
            kid = room.Arriving("Kid");
        }
        else
        {
            kid = room.Placed("Kid", 5f);
            // Lets the room settle before the drop, so that the frames counted afterwards belong
            // to the departure.
            room.World.Step(250);
            room.Kit.Scene.Drop(kid, new Vector2(0f, 0f));
            Assert.Same(room.Teleporter, kid.parent);
        }

        room.World.Step(frames);
        // Guards the case itself: if the animation's timing changed and she were already through,
        // the rest would prove nothing.
        Assert.True(kid.LocalScale.X < 1f || !kid.Node.ActiveSelf, "still on her way through");
        int history = room.Manager.historyS.Count;
        room.System.OnSceneUnload();

        // The palette has taken her out of the room: her record is what brings her back.
        Vector3 cameOut = room.Teleporter.Position - TelePorter.ComeOutOffset;
        Vector3 saved = JsonHelper.ReadVector3(Expect.At(Expect.NotNull(room.System.gameplay.Tab).characters, kid.PreferredGuid, "pos"));
        Assert.Equal(new Vector2(cameOut.X, cameOut.Y), new Vector2(saved.X, saved.Y));
        // Only an upper bound is checked for depth, so a record nearer than the come-out point
        // also passes.
        Assert.InRange(saved.Z, float.MinValue, cameOut.Z);
        Assert.False(ISystemTab.GetSystemTab(ISystemTab.PortalKey).characters.ContainsKey(kid.PreferredGuid));

        // The interrupted passage must not go on after the unload: no scene starts loading and the
        // history keeps its length.
        room.World.Step(300);
        Assert.False(room.Builder.IsSceneLoading);
        Assert.Equal(history, room.Manager.historyS.Count);
    }

    /// <summary>
    /// Collects the distinct "island:scene" pairs drawn. Each draw overwrites lastVisitIsland with
    /// the home island, so the value is restored every time; otherwise the second draw would
    /// exclude a different island from the first.
    /// </summary>
    private static List<string> Draws(TeleporterRoom room, int count)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string last = room.Registry.lastVisitIsland;
            Assert.True(room.Teleporter.DrawDestination());
            seen.Add(room.Teleporter.islanName + ":" + room.Teleporter.sceneName);
            room.Registry.lastVisitIsland = last;
        }

        return [.. seen];
    }

    private sealed class FloatClose : IEqualityComparer<float>
    {
        /// <summary>
        /// The expected zoom sizes are computed by a formula, so a tolerance of 0.0001 absorbs
        /// rounding differences.
        /// </summary>
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// A constant, because two floats that Equals accepts as close must not have different hash
        /// codes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
