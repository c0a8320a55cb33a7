/*
 * Checks user-made assets: JSON files that name a template under PrefabGuid and hold what was
 * changed on top of it. MakeDoll copies a template and customises the copy, SaveCustomizable
 * writes it out, and loading by the file's name through the AssetLoader builds a new object from
 * template and file. Tests of bad files skip the saving and write their text straight into
 * storage. Where a load must fail, they also check that no half-made object stays in the world.
 */
using PlayIsles.Engine.Testing;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace PlayIsles.Game.Tests.Storage;

public sealed class CustomAssetManagerTests
{
    /// <summary>
    /// One text is both the object's customizedGuid and its storage name; the part before the slash
    /// is a folder.
    /// </summary>
    private const string Slot1 = "CharacterBehaviour/SLOT_1";

    [Fact]
    public void A_slot_saved_through_the_store_loads_back_as_a_new_customised_object()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        CustomAssetManager store = storage.Store();
        TestDoll original = MakeDoll(loader, Slot1, hat: "crown", hair: "curls");

        store.SaveCustomizable(original);

        // The raw file is read first, so an error shared by saving and loading cannot hide behind
        // a good round trip.
        JsonObject file = JsonHelper.ParseObject(File.ReadAllText(storage.Writable(Slot1)), Slot1);
        Assert.Equal(StorageWorld.DollGuid, file.GetString("PrefabGuid"));
        Assert.Equal("crown", file.GetObject("wearables").GetString("hat"));
        Assert.Equal("curls", file.GetObject("skin").GetString("hair"));

        TestDoll? loaded = loader.LoadAssetByGUID<TestDoll>(Slot1);

        Assert.NotNull(loaded);
        Assert.NotSame(original, loaded);
        // The result must be a copy: customising the shared template itself would change later
        // loads of the plain doll.
        Assert.NotSame(loader.LoadAssetByGUID<TestDoll>(StorageWorld.DollGuid), loaded);
        Assert.True(loaded.Node.ActiveInHierarchy);
        Assert.Equal((Slot1, StorageWorld.DollGuid, "crown", "curls"), (loaded.customizedGuid, loaded.prefabGuid, loaded.hat, loaded.hair));
    }

    [Fact]
    public void A_deleted_slot_loads_as_none()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        CustomAssetManager store = storage.Store();
        store.SaveCustomizable(MakeDoll(loader, Slot1, hat: "crown", hair: "curls"));
        // A second saved asset shows that deleting a slot removes that slot's file only.
        store.SaveCustomizable(MakeDoll(loader, "BodyWear/0e4f3a2b-1c9d-4e8f-a7b6-c5d4e3f2a1b0", hat: "scarf", hair: ""));

        store.DestroyCustomizable(Slot1);

        Assert.False(File.Exists(storage.Writable(Slot1)));
        Assert.True(File.Exists(storage.Writable("BodyWear/0e4f3a2b-1c9d-4e8f-a7b6-c5d4e3f2a1b0")));
        // Counted after the saving, because the dolls made for it are still in the world; the
        // failed load must add none.
        int before = storage.World.FindAll<TestDoll>().Count;
        Assert.Null(loader.LoadAssetByGUID<TestDoll>(Slot1));
        Assert.Equal(before, storage.World.FindAll<TestDoll>().Count);
    }

    [Fact]
    public void The_frame_stepped_load_hands_the_customised_object_to_its_callback()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        CustomAssetManager store = storage.Store();
        store.SaveCustomizable(MakeDoll(loader, Slot1, hat: "crown", hair: "curls"));
        var delivered = new List<TestDoll?>();

        store.LoadCustomAssetAsync<TestDoll>(Slot1, delivered.Add);
        store.LoadCustomAssetAsync<TestDoll>("CharacterBehaviour/SLOT_2", delivered.Add);
        // Two frames are enough for both requests, and the results arrive in the order asked.
        // SLOT_2 was never saved, so its callback gets null and is still called.
        storage.World.Step(2);

        Assert.Equal(2, delivered.Count);
        Assert.Equal((Slot1, "crown"), (Expect.NotNull(delivered[0]).customizedGuid, Expect.NotNull(delivered[0]).hat));
        Assert.Null(delivered[1]);
    }

    /// <summary>
    /// In order: JSON cut short, no template named, an empty name, a guid no catalogue has, an
    /// array at the top, an empty file, a file naming itself, the template key written twice, and
    /// an escape that is half a surrogate pair. The seventh case depends on the test using the name
    /// SLOT_2.
    /// </summary>
    [Theory]
    [InlineData("{\"PrefabGuid\":\"" + StorageWorld.DollGuid + "\",\"wearables\":{\"hat\":")]
    [InlineData("{\"wearables\":{\"hat\":\"crown\"}}")]
    [InlineData("{\"PrefabGuid\":\"\"}")]
    [InlineData("{\"PrefabGuid\":\"6a1f0c2e-9d8b-4c7a-b6e5-d4c3b2a1f0e9\"}")]
    [InlineData("[\"" + StorageWorld.DollGuid + "\"]")]
    [InlineData("")]
    [InlineData("{\"PrefabGuid\":\"CharacterBehaviour/SLOT_2\"}")]
    [InlineData("{\"PrefabGuid\":\"" + StorageWorld.DollGuid + "\",\"PrefabGuid\":\"x\"}")]
    [InlineData("{\"PrefabGuid\":\"\\uDC00\"}")]
    public void AFileThatNamesNoUsableTemplateLoadsAsNoneAndStays(string content)
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("User-made asset", "Storage file");
        AssetLoader loader = storage.Loader("Toybox");
        storage.Store();
        StorageManager.Write("CharacterBehaviour/SLOT_2", content);

        Assert.Null(loader.LoadAssetByGUID<TestDoll>("CharacterBehaviour/SLOT_2"));

        // Inactive nodes are searched too, since a copy that was made and then hidden would
        // otherwise go unnoticed.
        Assert.Empty(storage.World.FindAll<TestDoll>(includeInactive: true));
        // A failed load must not cost the user the file, so its content is compared as a whole.
        Assert.Equal(content, storage.KeptContent("CharacterBehaviour/SLOT_2"));
    }

    [Fact]
    public void Files_naming_each_other_as_templates_load_as_none()
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("is its own template");
        AssetLoader loader = storage.Loader("Toybox");
        storage.Store();
        StorageManager.Write("BodyWear/a", "{\"PrefabGuid\":\"BodyWear/b\"}");
        StorageManager.Write("BodyWear/b", "{\"PrefabGuid\":\"BodyWear/a\"}");

        Assert.Null(loader.LoadAssetByGUID<TestDoll>("BodyWear/a"));
        // Loading a leads to b and back to a, where the chain has to end; the message names the
        // asset first asked for and appears once.
        Assert.Equal(1, storage.LogLines("User-made asset 'BodyWear/a' is its own template"));
    }

    [Fact]
    public void A_template_that_cannot_take_the_saved_data_gives_none_and_leaves_no_copy()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        storage.Store();
        // The plain ball does have a TestToy, so the null below comes from the saved data and not
        // from a missing component.
        StorageManager.Write("BodyWear/ball", "{\"PrefabGuid\":\"" + StorageWorld.BallGuid + "\"}");

        Assert.Null(loader.LoadAssetByGUID<TestToy>("BodyWear/ball"));
        Assert.Empty(storage.World.FindAll<TestToy>(includeInactive: true));
    }

    [Fact]
    public void Saving_nothing_or_a_destroyed_object_writes_nothing()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        CustomAssetManager store = storage.Store();
        TestDoll gone = MakeDoll(loader, Slot1, hat: "crown", hair: "curls");
        // Destroying the node takes the doll with it, but the variable still holds a reference, so
        // the store must notice more than a plain null.
        EngineObject.DestroyImmediate(gone.Node);

        store.SaveCustomizable(null);
        store.SaveCustomizable(gone);

        Assert.False(StorageManager.IsFileExist(Slot1));
    }

    private static TestDoll MakeDoll(AssetLoader loader, string customizedGuid, string hat, string hair)
    {
        // Loads return the shared template, so the customising is done on an instantiated copy.
        TestDoll template = Expect.NotNull(loader.LoadAssetByGUID<TestDoll>(StorageWorld.DollGuid));
        TestDoll doll = EngineObject.Instantiate(template);
        doll.customizedGuid = customizedGuid;
        doll.hat = hat;
        doll.hair = hair;
        return doll;
    }
}
