/*
 * Checks how bags and travel objects behave on the overhead shelf and on the trolley. Each test
 * builds its own world and furniture scene, then either lets objects go with Drop and waits with
 * Settle, or calls the handling methods directly to see the answer at once. The shelf tests follow
 * a bag's state number and its taps; the trolley tests follow where riders stand, how far it rolls
 * and what it saves.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Lorvik.Tessary2;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Grindlewick;

namespace PlayIsles.Game.Tests.Tessary;

public class LuggageTests
{
    private static IEAirplaneShelf Shelf(FurnitureScene scene, Vector2 size) =>
        scene.Add<IEAirplaneShelf>("Overhead", new Vector3(0f, 3f, 20f), size);

    /// <summary>
    /// The bag has two states, so an accepted tap flips currentState between 0 and 1. The simulated
    /// tap at the start is turned off so that the tests begin from state 0.
    /// </summary>
    private static ZR2_IOBag Bag(FurnitureScene scene, string name = "Bag", Vector3? at = null) =>
        scene.Add<ZR2_IOBag>(name, at ?? new Vector3(-4f, -1f, 30f), new Vector2(1f, 0.8f), configure: b =>
        {
            b.States = [b.Node.Child("Shut"), b.Node.Child("Open")];
            b.simulateTapOnStart = false;
        });

    [Fact]
    public void A_bag_the_overhead_shelf_takes_shuts_and_takes_no_tap_up_there_but_taps_again_once_taken_down()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // Four by 1.5 leaves room for the bag of 1 by 0.8.
        IEAirplaneShelf shelf = Shelf(scene, new Vector2(4f, 1.5f));
        ZR2_IOBag bag = Bag(scene);
        Assert.True(shelf.isStatic);
        Assert.Equal(ID.AirplaneShelf, shelf.id);

        scene.Drop(bag, new Vector2(0f, 3.2f));
        scene.Settle(bag);
        Assert.Same(shelf, bag.parent);
        Assert.Same(shelf, bag.lastHandledBy);
        // Being taken by the shelf moved the state from 0 to 1. The refused tap after it must
        // leave it at 1.
        Assert.Equal(1, bag.currentState);
        Assert.False(bag.OnTap(new Vector2(bag.Position.X, bag.Position.Y), 0));
        Assert.Equal(1, bag.currentState);

        // Back at its starting place, away from the shelf, the bag takes taps again and goes from
        // 1 to 0.
        scene.Drop(bag, new Vector2(-4f, -1f));
        Assert.True(bag.OnTap(new Vector2(bag.Position.X, bag.Position.Y), 0));
        Assert.Equal(0, bag.currentState);
    }

    [Fact]
    public void A_bag_the_overhead_shelf_refuses_keeps_its_state_and_its_taps()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        // Smaller than the bag in both directions, so the bag cannot fit.
        IEAirplaneShelf shelf = Shelf(scene, new Vector2(0.6f, 0.5f));
        ZR2_IOBag bag = Bag(scene);

        // The handler is called directly, with no drop, so nothing but the refusal itself can have
        // changed the bag. The tap afterwards moves it from 0 to 1, as on a bag that was never
        // offered to a shelf.
        Assert.False(bag.OnHandleInteractor(shelf));

        Assert.Null(bag.lastHandledBy);
        Assert.Equal(0, bag.currentState);
        Assert.True(bag.OnTap(Vector2.Zero, 0));
        Assert.Equal(1, bag.currentState);
    }

    [Fact]
    public void Bags_and_travel_objects_let_go_over_the_trolley_ride_it_a_little_in_front_on_its_deck()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOTrolley trolley = scene.Add<IOTrolley>("Trolley", new Vector3(0f, -2f, 0f), new Vector2(3f, 1.5f));
        ZR2_IOBag bag = Bag(scene);
        ZR2_IOSimple hat = scene.Add<ZR2_IOSimple>("Hat", new Vector3(4f, -1f, 30f), new Vector2(0.5f, 0.3f));

        scene.Drop(bag, new Vector2(-0.5f, -1.8f));
        scene.Drop(hat, new Vector2(0.8f, -1.8f));
        scene.Settle(bag);
        scene.Settle(hat);

        Assert.Equal(ID.TROLLEY, trolley.id);
        foreach (IObject rider in new IObject[] { bag, hat })
        {
            Assert.Same(trolley, rider.parent);
            // Bag and hat differ in height, so their bottoms are compared, not their centres: both
            // stand on the deck, localBottom above the trolley's own bottom.
            Assert.Equal(trolley.Bottom + trolley.localBottom, rider.Bottom, 3);
            float inFront = rider.Position.Z - trolley.Position.Z;
            // Riders share one deck height but may differ in depth, within a band 0.2 deep that
            // ends at localZ.
            Assert.InRange(inFront, trolley.localZ - 0.2f, trolley.localZ);
        }
    }

    [Fact]
    public void The_trolley_rolls_only_sideways_at_its_floor_depth_and_stops_at_its_left_end()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode left = world.Node("Left", scene.Root);
        left.Position = new Vector3(-3f, 0f, 0f);
        SceneNode right = world.Node("Right", scene.Root);
        right.Position = new Vector3(3f, 0f, 0f);
        IOTrolley trolley = scene.Add<IOTrolley>("Trolley", new Vector3(0f, -2f, 0f), new Vector2(2f, 1.5f), configure: t =>
        {
            t.leftLimit = left;
            t.rightLimit = right;
        });
        // The expected depth is asked of the floor for the trolley's bottom edge, so the test
        // holds whatever depth rule the floor uses.
        float floorDepth = scene.Floor.GetZOrder(trolley.Bottom);
        Assert.Equal(floorDepth, trolley.Position.Z);

        // A press alone, without a move, must not lift the trolley off its floor depth.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(0f, -2f)).Hold(3);
        Assert.Equal(floorDepth, trolley.Position.Z);
        // The finger goes far past the left limit and also upwards, then waits 60 frames so that
        // the trolley has time to arrive.
        finger.MoveToWorld(new Vector2(-12f, 2f), 20).Hold(60);

        // The limit holds the trolley's position, not its edge: a trolley 2 wide stops with its
        // centre at the marker's x of -3.
        Assert.Equal(-3f, trolley.Position.X);
        Assert.Equal(-2f, trolley.Position.Y);
        Assert.Equal(floorDepth, trolley.Position.Z);
        finger.Release();
    }

    [Fact]
    public void The_trolley_writes_its_load_and_gets_it_back_once_on_its_deck()
    {
        // Declared before the world so that it is disposed after it, as using declarations are
        // disposed in reverse order.
        using var bundle = new TemplateBundle();
        using World world = GameTestWorld.Create();
        bundle.Add(world, "Suitcase", node => node.With<PlayIsles.Engine.Physics.BoxCollider>(b => b.Size = new Vector2(1f, 0.8f)).AddComponent<ZR2_IOSimple>());
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        IOTrolley trolley = scene.Add<IOTrolley>("Trolley", new Vector3(0f, -2f, 0f), new Vector2(3f, 1.5f));
        // Restored by guid so that the saved record names a template from which the trolley can
        // build the suitcase again.
        IObject suitcase = Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = TemplateBundle.GuidOf("Suitcase"), ["pos"] = new JsonArray(5f, -1f, 20f) }));
        Assert.True(trolley.OnHandleInteractee(suitcase));
        scene.Settle(suitcase);
        // Read once the suitcase has settled; the loaded one must stand at exactly this place.
        Vector3 onDeck = suitcase.Position;

        JsonObject record = Assert.IsType<JsonObject>(trolley.ToJSON(null));
        Assert.Single(Assert.IsType<JsonArray>(record["children"]));
        trolley.FromJSON(JsonNode.Parse(record.ToJsonString()));
        world.Step();

        // Loading onto a trolley that still carries its load must replace that load: a second
        // suitcase would make Assert.Single fail.
        ZR2_IOSimple back = Assert.Single(world.FindAll<ZR2_IOSimple>());
        Assert.Same(trolley, back.parent);
        Assert.Equal(onDeck, back.Position);
    }
}
