/*
 * Tests for interactive objects that react to touch and time: an eye that follows a finger and
 * blinks, a fire that burns out, and a sign that loads another scene. The eye and fire tests use
 * an InteractiveScene, which is filled first, then brought live, then loaded, and count frames
 * with world.Step. The sign tests use a SceneFlowFixture instead, because they need real scene
 * changes and have to wait for them with StepUntilLoaded.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.SceneFlow;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The signpost, the following eye and the fire of the Grindlewick world.</summary>
public sealed class GrindlewickObjectTests
{
    /// <summary>
    /// The target is the vector from the eye to the finger, shortened to length 1 if longer, times
    /// the radius. A finger at 3 gives 1 × 1 = 1; (0.5, 0.25) is shorter than 1 and is kept; 0.2
    /// with radius 0.5 gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.25f, 1f, 0.5f, 0.25f)]
    [InlineData(0.2f, 0f, 0.5f, 0.1f, 0f)]
    public void A_held_finger_draws_the_pupil_toward_the_eye_plus_direction_times_radius_a_step_at_most_per_frame(float fingerX, float fingerY, float radius, float targetX, float targetY)
    {
        using World world = GameTestWorld.Create();
        (InteractiveScene scene, FollowEye eye) = Eye(world, radius);
        Vector3 start = Expect.NotNull(eye.eye).Position;

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(fingerX, fingerY)).Hold();
        float moved = Vector2.Distance(new Vector2(eye.eye.Position.X, eye.eye.Position.Y), Vector2.Zero);
        // After the first short hold the pupil must have moved, but by no more than two steps of
        // eyeSpeed, so a jump straight to a far target fails.
        Assert.InRange(moved, 0.001f, (2 * eye.eyeSpeed) + 0.001f);
        finger.Hold(40);
        Assert.Equal(targetX, eye.eye.Position.X, 3);
        Assert.Equal(targetY, eye.eye.Position.Y, 3);
        // Only x and y follow the finger; a changed z would alter the pupil's depth against the
        // eye.
        Assert.Equal(start.Z, eye.eye.Position.Z);

        // Letting go leaves the pupil where it was drawn; it does not spring back to the centre.
        finger.Release();
        world.Step(10);
        Assert.Equal(targetX, eye.eye.Position.X, 3);
        _ = scene;
    }

    [Fact]
    public void The_eye_blinks_every_201_frames_and_without_a_lid_only_counts()
    {
        using World world = GameTestWorld.Create();
        (_, FollowEye eye) = Eye(world, 1f);
        SceneNode lid = world.Node("Lid", eye.Node);
        lid.SetActive(false);
        eye.blink = lid;
        // The helper has already brought the scene live, so the counter is set to a known value
        // before frames are counted.
        eye.counter = 0;

        world.Step(200);
        Assert.False(lid.ActiveSelf);
        // The 201st frame shows the lid and sets the counter back to 0; two frames later the lid
        // is hidden again.
        world.Step();
        Assert.True(lid.ActiveSelf);
        Assert.Equal(0, eye.counter);
        world.Step(2);
        Assert.False(lid.ActiveSelf);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("no animator", StringComparison.Ordinal));

        eye.blink = null;
        world.Step(500);
        // The counter stood at 2 after the two frames that followed the blink, and 500 more make
        // 502. Without a lid it runs past 200 and is not reset.
        Assert.Equal(502, eye.counter);
    }

    [Fact]
    public void The_fire_goes_out_after_its_delay_back_to_its_embers_so_the_next_tap_lights_it_and_a_second_tap_is_not_undone_later()
    {
        using World world = GameTestWorld.Create();
        InteractiveScene scene = InteractiveScene.Build(world);
        (IOFire fire, SceneNode embers, SceneNode flame) = Fire(world, scene);
        scene.GoLive();
        scene.Load(null);
        Assert.True(embers.ActiveSelf);

        // Four rounds in a row show that each burn ends in state 0: if only the picture went back,
        // the next tap would put the fire out instead of lighting it.
        for (int burn = 0; burn < 4; burn++)
        {
            Assert.True(fire.OnTap(Vector2.Zero, 0));
            Assert.True(flame.ActiveSelf);
            // The delay of 1 second is 60 frames, so the flame still burns after 59 and is out
            // after 61.
            world.Step(59);
            Assert.True(flame.ActiveSelf);
            world.Step(2);
            Assert.False(flame.ActiveSelf);
            Assert.True(embers.ActiveSelf);
            Assert.Equal("0", Expect.At(fire.ToJSON(null) as JsonObject, "state").GetValue<string>());
        }

        // Lit, put out, then lit again 30 frames later. After 45 more frames the first burn's
        // delay would have run out at 60 of 75, yet the flame must stay; 20 more bring the second
        // burn to 65, and it goes out.
        fire.OnTap(Vector2.Zero, 0);
        fire.OnTap(Vector2.Zero, 0);
        world.Step(30);
        fire.OnTap(Vector2.Zero, 0);
        world.Step(45);
        Assert.True(flame.ActiveSelf);
        world.Step(20);
        Assert.True(embers.ActiveSelf);

        // A fire restored as lit must also start its delay, or it would burn for ever after
        // loading.
        fire.FromJSON(new JsonObject { ["state"] = "1" });
        Assert.True(flame.ActiveSelf);
        world.Step(61);
        Assert.False(flame.ActiveSelf);
        Assert.Equal(0, fire.currentState);
    }

    [Theory]
    [InlineData("Garden", true)]
    [InlineData("Beach", false)]
    public void A_sign_hands_its_name_to_the_game_manager_as_it_is_in_play_mode_when_the_registry_knows_it(string target, bool registered)
    {
        using var flow = new SceneFlowFixture();
        GameSceneDataScriptable registry = flow.UseRegistry();
        // Removing the entry leaves the scene loadable but unknown to the registry, so the two
        // cases differ only in the config that is handed over.
        if (!registered)
        {
            registry.gameScenesData.RemoveAll(static e => e.sceneName == "Beach");
        }

        GameManager_2.LoadScene("WorldSelection", null);
        // The first load has to finish before the sign is hung on the system's node.
        flow.StepUntilLoaded();
        LevelSelect sign = flow.System.Node.Child("Sign").With<BoxCollider>().AddComponent<LevelSelect>();
        sign.sceneIndex = target;
        sign.SetISystem(flow.System);

        Assert.True(sign.OnTap(Vector2.Zero, 3));
        Assert.Null(sign.OnPointerDown(Vector2.Zero, 0));
        flow.StepUntilLoaded();

        Assert.Equal(target, flow.ActiveScene);
        JsonObject received = Expect.NotNull(JsonNode.Parse(Expect.NotNull(flow.System.receivedConfig))).AsObject();
        // The target is reached in both cases; the playMode key appears only when the registry has
        // an entry for the name.
        Assert.Equal(registered, received.ContainsKey("playMode"));
        if (registered)
        {
            Assert.Equal("garden", Expect.NotNull(received["sceneId"]).GetValue<string>());
            Assert.Equal("GAME_SCENE", Expect.NotNull(received["nextSceneType"]).GetValue<string>());
        }
    }

    [Fact]
    public void A_sign_naming_no_scene_is_still_taken_and_changes_nothing()
    {
        using var flow = new SceneFlowFixture();
        flow.World.ExpectErrors("not in the build");
        SceneNode node = flow.World.Node("Sign");
        node.With<BoxCollider>();
        LevelSelect sign = node.AddComponent<LevelSelect>();
        sign.sceneIndex = "Nowhere";

        Assert.True(sign.OnTap(Vector2.Zero, 0));
        flow.StepUntilLoaded();
        Assert.Equal(GameManager_2.HomeScreenName, flow.ActiveScene);
        // A failed load must add nothing to the history, which stays at one entry with the home
        // screen still active.
        Assert.Equal(1, GameManager_2.HistoryCount);
    }

    private static (InteractiveScene Scene, FollowEye Eye) Eye(World world, float radius)
    {
        InteractiveScene scene = InteractiveScene.Build(world);
        FollowEye eye = scene.AddEntity<FollowEye>("Eye", Vector3.Zero, new Vector2(0.4f, 0.4f), configure: e => e.radius = radius);
        SceneNode pupil = world.Node("Pupil", eye.Node);
        pupil.LocalPosition = new Vector3(0f, 0f, -0.01f);
        // The pupil is assigned before GoLive, so the eye has it from its first live frame. No lid
        // is set, so the eye only counts until a test gives it one.
        eye.eye = pupil;
        scene.GoLive();
        scene.Load(null);
        return (scene, eye);
    }

    private static (IOFire Fire, SceneNode Embers, SceneNode Flame) Fire(World world, InteractiveScene scene)
    {
        IOFire fire = scene.AddEntity<IOFire>("Fire", new Vector3(3f, 0f, 0f), Vector2.One, configure: f => f.delay = 1f);
        SceneNode embers = world.Node("Embers", fire.Node);
        SceneNode flame = world.Node("Flame", fire.Node);
        // The order is the state number: 0 shows the embers and 1 the flame, and the same numbers
        // are saved in the record.
        fire.States = [embers, flame];
        fire.isStatic = true;
        return (fire, embers, flame);
    }
}
