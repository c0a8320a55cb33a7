/*
 * Saves a shelf with two crates on it to JSON, destroys the crates and rebuilds them from the
 * text. The rebuild goes by GUID: an AssetLoader's catalogue turns the GUID into the path of a
 * template file in a bundle folder on disk. PublishCrateTemplate has to write that file and
 * register the catalogue before anything is restored. The folder belongs to the test instance,
 * which removes it in Dispose.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Grounds;

public sealed class SurfaceSaveTests : IDisposable
{
    /// <summary>
    /// One key in three places: on the placed crates, on the template's source and in the
    /// catalogue. The restore finds its template only while all three agree.
    /// </summary>
    private const string CrateGuid = "5f0c1a2e-crate";
    /// <summary>
    /// The random suffix gives each instance its own folder, so runs side by side cannot delete
    /// each other's files.
    /// </summary>
    private readonly string bundleFolder = Path.Combine(Path.GetTempPath(), "playisles-grounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once PublishCrateTemplate has run, and deleting a missing folder
        // throws.
        if (Directory.Exists(bundleFolder))
        {
            Directory.Delete(bundleFolder, recursive: true);
        }
    }

    [Fact]
    public void What_stands_on_a_surface_is_written_under_children_and_rebuilt_on_it()
    {
        using var scene = new GroundScene();
        using var scope = scene.Enter();
        PublishCrateTemplate(scene.World);
        IEGroundSurface shelf = scene.AddEntity<IEGroundSurface>("Shelf", new Vector3(0f, 0f, 10f), new Vector2(6f, 1f));
        foreach (float x in new[] { -1f, 1.5f })
        {
            // The shelf's top is at 0.5 and the crate's bottom starts at 0, so the release slides
            // it up until its bottom is at 0.5.
            Crate crate = scene.AddCrate("Crate", new Vector3(x, 0.5f, -45f));
            crate.SetGUID(CrateGuid);
            crate.OnReleased();
            scene.Settle(crate);
        }

        JsonObject record = (JsonObject)Expect.NotNull(shelf.ToJSON(null));
        // No catalogue knows this GUID. The restore has to log it and still bring back the two
        // real crates.
        Expect.NotNull(record["children"]).AsArray().Add(new JsonObject { ["guid"] = "missing-guid", ["pos"] = new JsonArray(0, 0, 0) });
        string saved = JsonHelper.ToCompactString(record);
        // With the placed crates gone at once, the two counted later can only be rebuilt ones.
        foreach (Crate placed in shelf.GetComponentsInChildren<Crate>())
        {
            scene.World.DestroyImmediate(placed.Node);
        }

        shelf.FromJSON(JsonNode.Parse(saved));
        scene.World.Step();

        Assert.Equal("Shelf", Expect.NotNull(record["name"]).GetValue<string>());
        List<Crate> restored = shelf.GetComponentsInChildren<Crate>();
        Assert.Equal(2, restored.Count);
        Assert.All(restored, c =>
        {
            Assert.Same(shelf, c.parent);
            Assert.Same(shelf.Node, c.Node.Parent);
            Assert.Equal("Crate", c.Name);
            Assert.Equal(CrateGuid, c.PrefabGuid);
            Assert.Same(scene.System, c.iSystem);
            Assert.Equal(0.5f, c.Bottom, 4);
        });
        // The order is checked too: the children come back in the order they were placed.
        Assert.Equal([-1f, 1.5f], restored.Select(c => MathF.Round(c.Position.X, 4)));
        Assert.True(scene.World.Log.Contains("missing-guid Not Found"));
    }

    /// <summary>Writes the crate template into a bundle folder and lets the asset loader find it by GUID.</summary>
    private void PublishCrateTemplate(World world)
    {
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        SceneNode source = world.CreateNode("Crate", dormant);
        source.AddComponent<BoxCollider>();
        source.AddComponent<Crate>().SetGUID(CrateGuid);
        NodeDocument document = new DocumentSerializer(world).WriteNodeTree(source);
        // The document is already written, so the source can go; left in the world it would be a
        // further crate.
        world.DestroyImmediate(dormant);
        Directory.CreateDirectory(Path.Combine(bundleFolder, "Items"));
        document.Save(Path.Combine(bundleFolder, "Items", "Crate" + AssetFileNames.TemplateSuffix));

        Assert.NotNull(Bundle.Open(world, bundleFolder));
        AssetLoader loader = world.CreateNode("AssetLoader").AddComponent<AssetLoader>();
        loader.Init();
        var catalogue = new WorldAssetManager();
        // The path is relative to the bundle folder and lacks the template suffix that the saved
        // file carries.
        catalogue.lookupTable[CrateGuid] = "Items/Crate";
        loader.managers.Add(catalogue);
    }
}
