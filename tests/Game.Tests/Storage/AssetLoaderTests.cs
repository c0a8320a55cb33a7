/*
 * Checks how an AssetLoader opens a list of bundles and finds assets in them by guid, by path and
 * by type. Each test makes a StorageWorld and asks it for a loader over named bundles; the order
 * of the names matters, because the bundle opened first wins when two share a guid or a path.
 * Tests that also call Store add the place where user-made assets are looked up, so the others
 * show the loader working without it. Log lines serve as evidence of what was loaded, skipped or
 * found twice.
 */
using PlayIsles.Engine.Testing;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Game.Tests.Storage;

public sealed class AssetLoaderTests
{
    /// <summary>
    /// The doll's guid is in both catalogues under different paths, so swapping the bundle order
    /// swaps the answer. The trunk and the ball resolve to the same paths in either order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Toybox", "Attic" }, "Assets/Toys/Doll")]
    [InlineData(new[] { "Attic", "Toybox" }, "Assets/Attic/OldDoll")]
    public void AGuidInTwoCataloguesResolvesToThePathOfTheBundleOpenedFirst(string[] bundles, string expected)
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader(bundles);

        Assert.Equal(expected, loader.GetPathFromGUID(StorageWorld.DollGuid));
        Assert.Equal("Assets/Attic/Trunk", loader.GetPathFromGUID(StorageWorld.TrunkGuid));
        Assert.Equal("Assets/Toys/Ball", loader.GetPathFromGUID(StorageWorld.BallGuid));
        Assert.Null(loader.GetPathFromGUID("00000000-0000-0000-0000-000000000000"));
    }

    [Fact]
    public void A_catalogue_keeps_the_first_entry_of_a_guid_with_templates_before_other_groups()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");

        WorldAssetManager catalogue = Assert.Single(loader.managers);
        Assert.Equal("Assets/Toys/Doll", catalogue.lookupTable[StorageWorld.DollGuid]);
        Assert.Equal("Assets/Tables/Merges", catalogue.lookupTable[StorageWorld.MergesGuid]);
        // Three entries remain once the repeated keys are dropped; the two log checks below
        // account for those repeats.
        Assert.Equal(3, catalogue.lookupTable.Count);
        Assert.Equal(1, storage.LogLines("Duplicate key : " + StorageWorld.DollGuid));
        // This compares the whole message, so the line that ends in the doll's guid is not counted
        // here.
        Assert.Equal(1, storage.World.Log.Lines.Count(line => line.Message == "Duplicate key : "));
    }

    [Fact]
    public void A_guid_loads_the_asked_component_of_its_template()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");

        TestDoll? doll = loader.LoadAssetByGUID<TestDoll>(StorageWorld.DollGuid);
        TestToy? ball = loader.LoadAssetByGUID<TestToy>(StorageWorld.BallGuid);

        Assert.NotNull(doll);
        Assert.Equal(StorageWorld.DollGuid, doll.prefabGuid);
        Assert.Equal("red", ball?.colour);
        Assert.Equal(1, storage.LogLines("Loading Toybox >> Assets/Toys/Doll"));
        Assert.Equal(1, storage.LogLines("Loading Toybox >> Assets/Toys/Ball"));
        // Guid and path lead to one shared object, not to two copies, so a change to a loaded
        // template would be seen through both.
        Assert.Same(doll, loader.LoadAssetByPath<TestDoll>("Assets/Toys/Doll"));
    }

    [Fact]
    public void A_guid_loads_from_its_own_bundle_when_another_holds_the_same_path()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox", "Attic");

        // Both bundles have a ball at Assets/Toys/Ball, but with different guids and colours. A
        // guid picks its own bundle, red or blue; the bare path can only go by opening order and
        // gives Toybox's red one.
        Assert.Equal("red", loader.LoadAssetByGUID<TestToy>(StorageWorld.BallGuid)?.colour);
        Assert.Equal("blue", loader.LoadAssetByGUID<TestToy>("3f2b8c1e-6d4a-4f8e-9b1a-2c7d5e0f1a05")?.colour);
        Assert.Equal("red", loader.LoadAssetByPath<TestToy>("Assets/Toys/Ball")?.colour);
    }

    [Fact]
    public void A_template_lacking_the_asked_component_gives_none()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        TestDoll fallback = storage.World.CreateNode("Fallback").AddComponent<TestDoll>();

        // The ball carries a TestToy but no TestDoll, and the doll the reverse, so the asset is
        // found and only the component is missing.
        Assert.Null(loader.LoadAssetByGUID<TestDoll>(StorageWorld.BallGuid));
        Assert.Null(loader.LoadAssetByPath<TestToy>("Assets/Toys/Doll"));
        Assert.Same(fallback, loader.LoadAssetByGUID(StorageWorld.BallGuid, fallback));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("")]
    public void None_or_an_empty_guid_gives_the_default_without_a_lookup(string name)
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        storage.Store();
        // A stored file really named "none" points at a good template. If the loader looked the
        // name up, it would return a doll and not the fallback.
        StorageManager.Write("none", "{\"PrefabGuid\":\"" + StorageWorld.DollGuid + "\"}");
        TestDoll fallback = storage.World.CreateNode("Fallback").AddComponent<TestDoll>();

        Assert.Same(fallback, loader.LoadAssetByGUID(name, fallback));
        Assert.Null(loader.LoadAssetByGUID<TestDoll>(name, null));
        Assert.Equal(0, storage.LogLines("Loading "));
        // Only the fallback is found; a doll copied from the stored file would be a second one.
        Assert.Single(storage.World.FindAll<TestDoll>());
    }

    [Fact]
    public void A_guid_no_catalogue_knows_gives_the_default_with_or_without_the_user_made_store()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        TestDoll fallback = storage.World.CreateNode("Fallback").AddComponent<TestDoll>();
        // The text has the form of a user-made name, folder and id, but no such file is written.
        // It is asked for first without the store and then with it.
        const string unknown = "CharacterBehaviour/6a1f0c2e-9d8b-4c7a-b6e5-d4c3b2a1f0e9";

        Assert.Null(loader.LoadAssetByGUID<TestDoll>(unknown));
        storage.Store();
        Assert.Same(fallback, loader.LoadAssetByGUID(unknown, fallback));
    }

    [Fact]
    public void A_destroyed_asset_reads_as_none_and_gives_the_default()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");
        var fallback = new MergerScriptable();
        MergerScriptable? table = loader.LoadAssetByGUID<MergerScriptable>(StorageWorld.MergesGuid);
        Assert.NotNull(table);

        // The loader has already handed this table out once, so the next call shows what it does
        // when the object it gave has since been destroyed.
        EngineObject.DestroyImmediate(table);

        Assert.Same(fallback, loader.LoadAssetByGUID(StorageWorld.MergesGuid, fallback));
    }

    [Fact]
    public void A_bundle_that_cannot_be_opened_is_logged_and_skipped()
    {
        using StorageWorld storage = StorageWorld.Create();
        storage.World.ExpectErrors("Failed to load assetbundle", "does not exist", "could not be opened");
        // The good bundle comes last, so it loads only if the three bad names before it did not
        // stop the opening.
        AssetLoader loader = storage.Loader("Missing", "Broken.zip", "", "Toybox");

        string data = storage.World.ReadOnlyDataPath;
        Assert.Equal(1, storage.LogLines("Failed to load assetbundle : " + Path.Combine(data, "Missing")));
        Assert.Equal(1, storage.LogLines("Failed to load assetbundle : " + Path.Combine(data, "Broken.zip")));
        Assert.Equal(["Toybox"], loader.loadedAssetBundles.Keys);
        Assert.Single(loader.managers);
        Assert.NotNull(loader.LoadAssetByGUID<TestDoll>(StorageWorld.DollGuid));
    }

    [Fact]
    public void The_merge_table_loads_from_its_bundle_with_its_template_references()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader loader = storage.Loader("Toybox");

        MergerScriptable? table = loader.LoadAssetByGUID<MergerScriptable>(StorageWorld.MergesGuid);

        Assert.NotNull(table);
        MergeItems rule = Assert.Single(table.mergerItems);
        // The output is stored as a path, while A_ and B_ are object references, so Output_ can be
        // null although output names the ball.
        Assert.Equal((4, 9, "Assets/Toys/Ball"), (rule.A_ID, rule.B_ID, rule.output));
        // Being the same object shows that the table's references lead to the very templates the
        // loader returns for those paths.
        Assert.Same(loader.LoadAssetFromPath<Template>("Assets/Toys/Ball"), rule.A_);
        Assert.Same(loader.LoadAssetFromPath<Template>("Assets/Toys/Doll"), rule.B_);
        Assert.Null(rule.Output_);
        Assert.Null(loader.LoadAssetFromPath<MergerScriptable>("Assets/Tables/Nothing"));
    }

    [Fact]
    public void A_second_loader_destroys_itself_and_the_first_stays_the_instance()
    {
        using StorageWorld storage = StorageWorld.Create();
        AssetLoader first = storage.Loader("Toybox");

        AssetLoader second = storage.World.CreateNode("SecondLoader").AddComponent<AssetLoader>();
        // The step gives the second loader a frame in which its destruction takes effect.
        storage.World.Step();

        Assert.Same(first, AssetLoader.instance);
        // The variable still holds a reference after the destruction, so the engine's own == is
        // needed; Assert.Null would look at the bare reference and fail.
        Assert.True(second == null);
    }
}
