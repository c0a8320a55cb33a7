/*
 * Checks the shipped content folder against itself, mostly without playing a scene. Scene
 * documents are read one by one into an empty scene, catalogues are compared with their bundles in
 * both directions, and the records of saved scene files are looked up in the catalogue by GUID.
 * Each test builds its own world, so none depends on another having run. A catalogue must be
 * initialised before its lookups are used, which is why Init follows loading.
 */
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped documents read in strict mode, and the bundle's catalogue, templates and shipped scene file agree.</summary>
[LongRunning]
public sealed class ContentDocumentTests
{
    /// <summary>
    /// The closing dot ends the file's base name, so the prefix matches this file with whatever
    /// extension but not a longer name such as "CustomCharacterOld".
    /// </summary>
    private const string CustomCharacterFile = "Assets/Common/Characters/Base/CustomCharacter.";

    /// <summary>
    /// Holds bare file names, not full paths, so case names stay the same on each machine; the
    /// tests join the folder again. New scene documents become cases on their own. ContentLookTests
    /// draws its music cases from here too.
    /// </summary>
    public static TheoryData<string> SceneDocuments => new(Directory.GetFiles(Path.Combine(ContentWorld.Folder, "scenes"), "*" + AssetFileNames.SceneSuffix).Select(static f => Path.GetFileName(f)));

    [Fact]
    public void The_build_list_starts_with_the_start_up_scene_then_the_home_screen_and_holds_every_screen()
    {
        using var content = new ContentWorld();

        Assert.Equal(ContentWorld.StartUpScene, content.World.Scenes.GetBuildName(0));
        Assert.Equal(ContentWorld.HomeScene, content.World.Scenes.GetBuildName(1));
        foreach (string scene in new[] { ContentWorld.WorldSelectionScene, ContentWorld.SelectionScene, ContentWorld.PlayroomScene, ContentWorld.KitchenScene, ContentWorld.CreditsScene })
        {
            Assert.True(content.World.Scenes.IsInBuild(scene), scene);
        }

        // Anything logged above Info fails the test, even when the build list itself is right.
        Assert.DoesNotContain(content.World.Log.Lines, static l => l.Level > LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(SceneDocuments))]
    public void Every_scene_document_reads_in_strict_mode(string file)
    {
        using var content = new ContentWorld();
        content.OpenGameBundles();
        Scene scene = content.World.Scenes.CreateScene(file);

        IReadOnlyList<SceneNode> roots = new DocumentSerializer(content.World).ReadScene(NodeDocument.Load(Path.Combine(ContentWorld.Folder, "scenes", file)), scene);

        Assert.NotEmpty(roots);
    }

    [Theory]
    [InlineData("Common")]
    [InlineData("Kitchen")]
    [InlineData("Grindlewick")]
    [InlineData("Cadrith")]
    [InlineData("Castle")]
    [InlineData("Zorath")]
    [InlineData("Emberleigh")]
    [InlineData("CastleChambers")]
    [InlineData("Delven")]
    [InlineData("Tessary")]
    public void Every_template_of_the_bundle_is_in_its_catalogue_under_its_own_guid_and_path(string name)
    {
        using World world = ContentWorld.NewWorld();
        Bundle bundle = Expect.NotNull(Bundle.Open(world, Path.Combine(ContentWorld.Folder, name)));
        WorldAssetManager catalogue = Expect.NotNull(bundle.Load<WorldAssetManager>(name));
        catalogue.Init();
        // Templates the game looks up by path (under "Assets/") are no catalogue objects, except the
        // base of user-made characters, whose saved files name it by its GUID.
        List<Template> templates = bundle.LoadAll<Template>()
            .Where(static t => t.AssetPath is not { } path || !path.StartsWith("Assets/", StringComparison.Ordinal) || path.StartsWith(CustomCharacterFile, StringComparison.Ordinal))
            .ToList();

        // Beside its templates a catalogue may list the sprites the creator's records name by GUID.
        List<AssetContainer> sprites = catalogue.spriteHandler?.assetContainers ?? [];
        // And the cloth meshes of capes and drapes, each a mesh beside the template of its button.
        List<AssetContainer> meshes = catalogue.miscHandler?.assetContainers ?? [];
        Assert.False(bundle.HoldsScenes);
        Assert.Equal(name, catalogue.Name);
        // The lookup table and the flat list must both be as long as the three sources together:
        // 40 templates, 3 sprites and 2 meshes would need 45 in each. A template left out of the
        // catalogue, or an entry with nothing behind it, upsets the sum.
        Assert.Equal(templates.Count + sprites.Count + meshes.Count, catalogue.lookupTable.Count);
        Assert.Equal(templates.Count + sprites.Count + meshes.Count, catalogue.AllAssetContainers().Count());
        foreach (AssetContainer sprite in sprites)
        {
            Assert.Equal(sprite.name, Expect.NotNull(bundle.Load<Sprite>(sprite.path)).Name);
        }

        foreach (AssetContainer mesh in meshes)
        {
            // One path is loaded as two types here: the cloth as a SpriteMesh, and the button's
            // template, whose root must carry a SkinnedSprite with a sprite.
            Assert.True(Expect.NotNull(bundle.Load<SpriteMesh>(mesh.path)).IsValid, mesh.name);
            Assert.NotNull(Expect.NotNull(Expect.NotNull(bundle.Load<Template>(mesh.path)).GetPrototype().GetComponent<SkinnedSprite>()).Sprite);
        }
        foreach (Template template in templates)
        {
            IObject saved = Expect.NotNull(template.GetPrototype().GetComponent<IObject>());
            Assert.True(saved, template.Name);
            // GUID and path are each held by the template and by the object on its prototype. They
            // must agree, and the catalogue must lead from that GUID back to the same path.
            Assert.Equal(template.AssetGuid, saved.prefabGuid);
            Assert.Equal(template.AssetPath, saved.path);
            Assert.Equal(template.AssetPath, catalogue.GetPath(saved.prefabGuid));
        }

        // The way back: what remains after taking out sprites and meshes must match exactly one
        // template by path, so neither a stale entry nor two templates on one path get through.
        foreach (AssetContainer entry in catalogue.AllAssetContainers().Except(sprites).Except(meshes))
        {
            Template listed = Assert.Single(templates, t => t.AssetPath == entry.path);
            Assert.Equal(listed.GetPrototype().Name, entry.name);
        }

        Assert.DoesNotContain(world.Log.Lines, static l => l.Level > LogLevel.Info);
    }

    [Theory]
    [InlineData("Common", ContentWorld.PlayroomId)]
    [InlineData("Kitchen", ContentWorld.KitchenId)]
    [InlineData("Castle", CastleKitchenRunTests.SceneId)]
    [InlineData("CastleChambers", CastleChambersRunTests.SceneId)]
    public void Every_record_of_a_shipped_scene_file_names_a_catalogued_template_by_its_guid_and_path(string bundle, string sceneId)
    {
        using World world = ContentWorld.NewWorld();
        WorldAssetManager catalogue = Expect.NotNull(Expect.NotNull(Bundle.Open(world, Path.Combine(ContentWorld.Folder, bundle))).Load<WorldAssetManager>(bundle));
        catalogue.Init();
        JsonObject file = JsonHelper.ParseFile(Path.Combine(ContentWorld.Folder, "Storage", sceneId + ".json"));
        // ToDictionary throws on a repeated GUID, so building the map also proves that the
        // catalogue's GUIDs are unique.
        var names = catalogue.AllAssetContainers().ToDictionary(static e => e.guid, static e => e.name);

        List<JsonObject> records = Flatten(Expect.NotNull(file["items"]).AsArray()).ToList();

        // Guards against a file with no items, for which the loop below would check nothing.
        Assert.NotEmpty(records);
        // Authored holders (a rack, a trolley and its station) name no template: only what they hold does.
        foreach (JsonObject record in records.Where(static r => r.ContainsKey("guid")))
        {
            string guid = Expect.NotNull(record["guid"]).GetValue<string>();
            Assert.Equal(catalogue.GetPath(guid), Expect.NotNull(record["path"]).GetValue<string>());
            Assert.Equal(names[guid], Expect.NotNull(record["name"]).GetValue<string>());
        }
    }

    /// <summary>
    /// Walks the records depth first, a holder before what it holds: a rack with children A and B,
    /// where A has a child C, gives rack, A, C, B. The cast fails on an item that is not an object.
    /// </summary>
    private static IEnumerable<JsonObject> Flatten(JsonArray items)
    {
        foreach (JsonObject record in items.Cast<JsonObject>())
        {
            yield return record;
            // A "children" array is taken before a single "child". The child is cloned because a
            // JsonNode can have only one parent and this one already belongs to its record, so
            // putting it in a new array would throw. Records found below a "child" are therefore
            // copies: good for reading, but changes to them would not reach the file's tree.
            IEnumerable<JsonObject> held = record["children"] is JsonArray children ? Flatten(children)
                : record["child"] is JsonObject seated ? Flatten([seated.DeepClone()])
                : [];
            foreach (JsonObject inner in held)
            {
                yield return inner;
            }
        }
    }
}
