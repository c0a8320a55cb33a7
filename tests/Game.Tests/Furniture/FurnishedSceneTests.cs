/*
 * Saves a fully furnished room in one world and loads it in a second one, then checks that held
 * objects are back in their holders, in place and with their state. The two worlds share the data
 * folder and the bundle, and Walled builds the same fixed parts in both. Place makes an object
 * from a bundle template, LetGo also drops it, and Only finds a component by its exact type. The
 * bundle must be open in a world before templates or the save are loaded there.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

public sealed class FurnishedSceneTests : IDisposable
{
    private const string SceneId = "playroom";
    private readonly FurnitureBundle bundle = new();
    /// <summary>
    /// xUnit makes a new instance of the class for a test, so the random name gives each run a
    /// folder of its own.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "playisles-furnished-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        bundle.Dispose();
        // The folder is missing if the test stopped before creating it, and Directory.Delete
        // throws on a missing folder.
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Fact]
    public void A_furnished_scene_saved_and_loaded_again_has_every_held_object_back_in_its_holder_with_its_state()
    {
        Directory.CreateDirectory(dataFolder);
        // These two are declared outside the block because they carry the expected values past the
        // end of the first world.
        Dictionary<string, Vector3> placed;
        JsonArray items;
        // The first world is disposed at the end of this block, so the second cannot find the
        // placed objects in memory and has to read them from the folder.
        using (World first = GameTestWorld.Create(persistent: dataFolder))
        {
            // The bundle is written once; the second world only opens it.
            bundle.Write(first);
            bundle.Open(first);
            FurnitureScene room = FurnitureScene.Create(first, Walled);
            Dictionary<string, IObject> holders = new()
            {
                [FurnitureBundle.Basket] = Place(room, FurnitureBundle.Basket, new Vector3(-6f, -2f, 0f)),
                [FurnitureBundle.Crate] = Place(room, FurnitureBundle.Crate, new Vector3(-2f, -2f, 0f)),
                [FurnitureBundle.Tray] = Place(room, FurnitureBundle.Tray, new Vector3(2f, -2f, 0f)),
                [FurnitureBundle.Chair] = Place(room, FurnitureBundle.Chair, new Vector3(6f, -2f, 0f)),
                [FurnitureBundle.Bookcase] = Place(room, FurnitureBundle.Bookcase, new Vector3(0f, 0.25f, 0f)),
            };
            room.Load(SceneId);

            var held = new Dictionary<string, IObject>
            {
                ["basket"] = LetGo(room, FurnitureBundle.Cup, new Vector2(-6f, -2f)),
                ["crate"] = LetGo(room, FurnitureBundle.Cup, new Vector2(-2f, -2f)),
                ["chair"] = LetGo(room, FurnitureBundle.Cup, new Vector2(6f, -1.8f)),
                ["stool"] = LetGo(room, FurnitureBundle.Cup, new Vector2(10f, -1.8f)),
                ["shelf"] = LetGo(room, FurnitureBundle.Cup, new Vector2(-7f, 3.4f)),
                ["scanner"] = LetGo(room, FurnitureBundle.Cup, new Vector2(0f, 3.4f)),
                ["scale"] = LetGo(room, FurnitureBundle.Box, new Vector2(7f, 3.4f)),
                ["clock"] = LetGo(room, FurnitureBundle.Clock, new Vector2(-17f, 8f)),
                ["picture"] = LetGo(room, FurnitureBundle.Picture, new Vector2(-13f, 8f)),
            };
            // This cup is handed straight to the tray instead of being dropped, so the call's
            // result shows at once that the tray took it.
            IObject trayCup = Place(room, FurnitureBundle.Cup, new Vector3(2f, -2f, -45f));
            Assert.True(holders[FurnitureBundle.Tray].OnHandleInteractee(trayCup));
            held["tray"] = trayCup;
            // Two seconds of frames let the objects come to rest; positions read earlier could be
            // those of a move still running.
            first.Step(120);
            placed = held.ToDictionary(static p => p.Key, static p => p.Value.Position);
            // The reading is checked before saving, so the same text after loading shows that the
            // state was restored.
            Assert.Equal("30.00", Expect.NotNull(Scale(room).weighingText).Text);

            room.System.SaveAll();
            items = (JsonArray)Expect.At(JsonNode.Parse(Expect.NotNull(StorageManager.ReadNow(SceneId + ".json"))), "items");
        }

        using World second = GameTestWorld.Create(persistent: dataFolder);
        bundle.Open(second);
        FurnitureScene again = FurnitureScene.Create(second, Walled);

        again.Load(SceneId);

        // Fifteen objects were placed, five holders and ten held things, but the list has only
        // eight entries, because held objects are saved inside their holders.
        Assert.Equal(8, items.Count);
        // One cup each for basket, crate, tray, chair, stool, shelf and scanner makes seven; more
        // would mean that loading had doubled some.
        Assert.Equal(7, again.Root.GetComponentsInChildren<IOSimple>().Count(static c => c.Name == FurnitureBundle.Cup));
        IOContainer basket = Only<IOBasket>(again);
        IOContainer crate = Only<IOShelf>(again);
        // Basket and crate are containers too, so the tray is found only because the search asks
        // for the exact type.
        IOContainer tray = Only<IOContainer>(again);
        foreach (IOContainer holder in new[] { basket, crate, tray })
        {
            IObject cup = Assert.Single(holder.Child);
            Assert.Equal(FurnitureBundle.Cup, cup.Name);
            Assert.Same(holder, cup.parent);
            Assert.Same(holder.slot, cup.Node.Parent);
        }

        AssertAt(placed["basket"], basket.Child[0].Position);
        AssertAt(placed["crate"], crate.Child[0].Position);
        foreach ((string key, string name) in new[] { ("chair", FurnitureBundle.Chair), ("stool", "Stool") })
        {
            IOChair chair = Assert.Single(again.Root.GetComponentsInChildren<IOChair>(), c => c.Name == name);
            Assert.NotNull(chair.child);
            Assert.Equal(FurnitureBundle.Cup, Expect.NotNull(chair.child).Name);
            Assert.Same(chair, chair.child.parent);
            AssertAt(placed[key], chair.child.Position);
        }
        // Scanner and scale are also kinds of IEShelf, so the exact type picks one of the three.
        foreach ((string key, Type kind) in new[] { ("shelf", typeof(IEShelf)), ("scanner", typeof(IEScanner)), ("scale", typeof(IEWeighMachine)) })
        {
            IEShelf shelf = again.Root.GetComponentsInChildren<IEShelf>().Single(s => s.GetType() == kind);
            // Only direct children of the shelf's node count, which leaves out anything nested
            // deeper.
            IObject onIt = Assert.Single(shelf.GetComponentsInChildren<IObject>(), o => o.Node.Parent == shelf.Node);
            Assert.Same(shelf, onIt.parent);
            AssertAt(placed[key], onIt.Position);
        }

        IEWeighMachine scale = Scale(again);
        Assert.Equal(30, scale.w);
        Assert.Equal("30.00", Expect.NotNull(scale.weighingText).Text);
        IOSimple clock = again.Root.GetComponentsInChildren<IOSimple>().Single(static c => c.Name == FurnitureBundle.Clock);
        // The clock and the picture have to match exactly, without the small tolerance that
        // AssertAt allows the held objects.
        Assert.Equal(placed["clock"], clock.Position);
        Assert.Equal(placed["picture"], Only<Frame>(again).Position);
        // The depth of the wall, which shows that the picture hung on it and did not fall to the
        // floor.
        Assert.Equal(60f, placed["picture"].Z);
    }

    /// <summary>
    /// What the room is built with: a wall 8 × 6 at z 60 over the left of the floor (x -19 to -11,
    /// y 4 to 10) and a stool standing on the floor at the right.
    /// </summary>
    private static void Walled(FurnitureScene room)
    {
        room.Author<IEWall>("Wall", new Vector3(-15f, 7f, 60f), Vector2.One, configure: w => (w.width, w.height) = (8f, 6f));
        // The stool is not made from the bundle, so it must be built again before loading for its
        // saved cup to have a seat to return to.
        room.Author<IOChair>("Stool", new Vector3(10f, -2f, 25f), new Vector2(1f, 2f), configure: c => c.restPoint = new Vector3(0f, 0.5f, -0.1f));
    }

    /// <summary>
    /// Needs an open bundle, since the template is fetched by GUID through the shared AssetLoader
    /// instance. The copy goes under the room's root, where the searches by type and name look.
    /// </summary>
    private static IObject Place(FurnitureScene room, string template, Vector3 position)
    {
        IObject source = Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<IObject>(FurnitureBundle.GuidOf(template)));
        IObject made = room.World.Instantiate(source, room.Root, position);
        // The plain template name replaces whatever name the copy was given; the checks after
        // loading look for objects by it.
        made.Node.Name = template;
        made.SetISystem(room.System);
        return made;
    }

    /// <summary>
    /// Makes the object at the very point of the drop, so that it goes through the normal release
    /// and finds its holder by itself.
    /// </summary>
    private static IObject LetGo(FurnitureScene room, string template, Vector2 at)
    {
        IObject made = Place(room, template, new Vector3(at, 0f));
        room.Drop(made, at);
        return made;
    }

    /// <summary>
    /// Compares the exact type, because GetComponentsInChildren also returns derived types. Fails
    /// if there is none or more than one.
    /// </summary>
    private static T Only<T>(FurnitureScene room)
        where T : Component =>
        Assert.Single(room.Root.GetComponentsInChildren<T>(), static c => c.GetType() == typeof(T));

    private static IEWeighMachine Scale(FurnitureScene room) => Only<IEWeighMachine>(room);

    /// <summary>
    /// Allows a distance of up to 0.001, since a held object's world position is worked out again
    /// from its parents after loading.
    /// </summary>
    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");
}
