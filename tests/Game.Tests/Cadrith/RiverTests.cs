/*
 * Covers the river's props: a boat held between two marks, a chair for one dino, a rack for spears
 * and a weight with its own drag speed. Each test builds a fresh world and furniture scene, hands
 * objects to a prop through OnHandleInteractee, and reads back parents and positions. Where a prop
 * moves an object over time, the scene has to settle that object before its place is checked.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Lorvik.Cadrith;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Cadrith;

public class RiverTests
{
    [Fact]
    public void The_boat_follows_the_finger_only_sideways_between_its_marks_and_carries_one_character()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode left = world.Node("Left", scene.Root);
        left.Position = new Vector3(-4f, 0f, 0f);
        SceneNode right = world.Node("Right", scene.Root);
        right.Position = new Vector3(3f, 0f, 0f);
        IOBoat boat = scene.Add<IOBoat>("Boat", new Vector3(0f, -2f, 30f), new Vector2(3f, 1f), configure: b =>
        {
            b.leftSide = left;
            b.RightSide = right;
        });
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(0f, -1f, -45f), new Vector2(0.6f, 1f));
        CharacterBehaviour other = scene.Add<CharacterBehaviour>("Other", new Vector3(1f, -1f, -45f), new Vector2(0.6f, 1f));
        IOSimple cup = scene.Cup("Cup", new Vector3(-1f, -1f, -45f), new Vector2(0.5f, 0.5f));

        Assert.True(boat.OnHandleInteractee(kid));
        Assert.False(boat.OnHandleInteractee(other));
        Assert.False(boat.OnHandleInteractee(cup));
        // Setting Position passes through the boat's own limits: x 9 is held to the right mark at
        // 3, while y and z stay at -2 and 30 whatever is asked for. The result is kept in a local
        // because the boat is moved again before the checks.
        boat.Position = new Vector3(9f, 4f, -45f);
        float pushedRight = boat.Position.X;
        boat.Position = new Vector3(-2.5f, -6f, 0f);

        Assert.Equal(3f, pushedRight);
        Assert.Equal(new Vector3(-2.5f, -2f, 30f), boat.Position);
        // A zero vertical multiplier is what keeps a dragging finger from lifting the boat.
        Assert.Equal(0f, boat.speedMultiplier.Y);
        Assert.Same(boat, kid.parent);
    }

    [Fact]
    public void An_authored_boat_keeps_its_place_in_its_record_held_to_its_marks_and_is_named_by_its_node_for_riders()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode right = world.Node("Right", scene.Root);
        right.Position = new Vector3(3f, 0f, 0f);
        // Only the right mark is set, so the boat has to work with the left one missing.
        IOBoat boat = scene.Add<IOBoat>("Boat", new Vector3(0f, -2f, 30f), new Vector2(3f, 1f), configure: b => b.RightSide = right);
        boat.Position = new Vector3(2f, -2f, 30f);
        JsonObject record = Assert.IsType<JsonObject>(boat.ToJSON(null));
        boat.Position = new Vector3(-1f, -2f, 30f);

        // The boat was moved to -1 after saving, so reading 2 again proves that the place came
        // from the record.
        boat.FromJSON(JsonNode.Parse(record.ToJsonString()));
        float restored = boat.Position.X;
        // A record can hold a place outside the marks. Restoring x 50 gives 3, and the saved
        // height and depth give way to the boat's own -2 and 30.
        record["pos"] = new JsonArray(50f, 9f, -45f);
        boat.FromJSON(record);

        Assert.Equal(2f, restored);
        Assert.Equal(new Vector3(3f, -2f, 30f), boat.Position);
        // Without a GUID the boat answers with its node's name, which gives riders something to be
        // saved against; once a GUID is set, that is returned instead.
        Assert.Equal("Boat", boat.GetPrefabGuidForStaticObject());
        boat.SetGUID("guid-BOAT");
        Assert.Equal("guid-BOAT", boat.GetPrefabGuidForStaticObject());
    }

    [Fact]
    public void A_dino_chair_holds_one_dino_takes_other_objects_even_when_occupied_and_drops_the_rest_two_units_in_front()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOChairDino chair = scene.Add<IOChairDino>("DinoChair", new Vector3(0f, -2f, 20f), new Vector2(1.5f, 2f));
        IODino rex = scene.Add<IODino>("Rex", new Vector3(0f, -1f, -45f), new Vector2(0.8f, 0.8f));
        IODino tops = scene.Add<IODino>("Tops", new Vector3(2f, -1f, -45f), new Vector2(0.8f, 0.8f));
        IOSimple bone = scene.Cup("Bone", new Vector3(-2f, -1f, -45f), new Vector2(0.5f, 0.3f));

        Assert.True(rex.onReleaseFilter.IsMatch(ID.DINOCHAIR));
        Assert.False(rex.onReleaseFilter.IsMatch(ID.GROUNDSURFACE));
        Assert.True(chair.OnHandleInteractee(rex));
        Assert.False(chair.OnHandleInteractee(tops));
        // Refusing the second dino does not move it; this separate call does. It ends 2 units in
        // front of the chair, at 20 - 2 = 18, as smaller z is nearer.
        Assert.True(chair.OnObstructInteractee(tops));
        scene.Settle(tops);
        Assert.Equal(18f, tops.Position.Z, 3);
        // Clearing the parent frees the seat. The bone is then taken before the second dino and
        // becomes a child of the chair without using up the dino's place, so the dino is still
        // accepted and ends up in _child.
        rex.SetParent(null, null);
        Assert.True(chair.OnHandleInteractee(bone));
        Assert.True(chair.OnHandleInteractee(tops));

        Assert.Same(tops, chair._child);
        Assert.Same(chair, bone.parent);
    }

    [Fact]
    public void A_spear_from_above_bounces_onto_the_rack_and_one_pushed_up_from_below_slides_onto_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IESpearShelf rack = scene.Add<IESpearShelf>("Rack", new Vector3(0f, 1f, 20f), new Vector2(4f, 0.4f), configure: r =>
        {
            r.localY = 0.1f;
            r.localZ = -0.2f;
        });
        // The rack stands at height 1, so one spear starts above it and the other below. Both must
        // end at the rack's localY and localZ and keep their own x.
        IOStoneSpear high = scene.Add<IOStoneSpear>("High", new Vector3(-1f, 3f, -45f), new Vector2(0.2f, 1.5f));
        IOStoneSpear low = scene.Add<IOStoneSpear>("Low", new Vector3(1f, 0.5f, -45f), new Vector2(0.2f, 1.5f));

        Assert.True(high.onReleaseFilter.IsMatch(ID.SPEARSHELF));
        Assert.True(rack.OnHandleInteractee(high));
        Assert.True(rack.OnHandleInteractee(low));
        // Checked before settling, while the move onto the rack is still running.
        Assert.True(high.moveCoroutine is not null);
        scene.Settle(high);
        scene.Settle(low);

        Assert.Equal(new Vector3(-1f, 0.1f, -0.2f), Round(high.LocalPosition));
        Assert.Equal(new Vector3(1f, 0.1f, -0.2f), Round(low.LocalPosition));
    }

    [Fact]
    public void A_weight_follows_the_finger_by_its_heaviness()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOSimpleWeight weight = scene.Add<IOSimpleWeight>("Weight", new Vector3(0f, -1f, 0f), Vector2.One, configure: w => w.heaviness = 3f);

        // Heaviness goes unchanged into both axes, so 3 gives (3, 3).
        Assert.Equal(new Vector2(3f, 3f), weight.speedMultiplier);
    }

    /// <summary>
    /// Vector3 equality is exact, so the tiny remainders left by a finished move are rounded off to
    /// three decimals before comparing.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
