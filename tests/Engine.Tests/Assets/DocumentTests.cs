/*
 * Checks how node, scene and data-asset documents become live objects and turn back into JSON.
 * Tests mostly follow one path: JSON from a fixture or literal becomes a NodeDocument or
 * DataAssetDocument, a DocumentSerializer bound to a World builds nodes, components or an asset
 * from it, and the result is inspected or written again and compared as text. Types are looked up
 * through world.Types and asset references through world.Resources, so a type must be registered
 * before a document that names it is read. The strict setting decides whether a fault throws a
 * DocumentFormatException or becomes a log line while reading goes on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class DocumentTests
{
    /// <summary>
    /// Compares compact text, so indentation in the fixture is irrelevant, but its key order and
    /// choice of written fields must match what the serializer emits. Reordering serialized fields
    /// in Fruit or Holder can therefore break this test.
    /// </summary>
    [Fact]
    public void A_node_document_reads_into_nodes_and_writes_back_exactly()
    {
        using World world = ContentWorld.Create();
        var serializer = new DocumentSerializer(world);
        NodeDocument document = NodeDocument.Load(ContentWorld.Fixture("Documents/Basket.template.json"));

        SceneNode basket = serializer.ReadNodeTree(document);
        NodeDocument written = serializer.WriteNodeTree(basket);

        Assert.Equal(JsonHelper.ToCompactString(document.Json), written.ToJsonString());
    }

    /// <summary>
    /// Takes the fixture apart value by value, which the text round trip can't do: a field ignored
    /// by both reader and writer could still be wrong in memory.
    /// </summary>
    [Fact]
    public void Reading_a_node_document_sets_every_property_field_and_reference()
    {
        using World world = ContentWorld.Create();
        SceneNode basket = new DocumentSerializer(world).ReadNodeTree(NodeDocument.Load(ContentWorld.Fixture("Documents/Basket.template.json")));

        // ReadNodeTree attaches the tree to no scene, and its root is therefore not active in the
        // hierarchy, unlike the roots that ReadScene builds.
        Assert.Null(basket.Scene);
        Assert.False(basket.ActiveInHierarchy);
        Assert.Equal(("Container", 3), (basket.Tag, basket.Layer));
        Assert.Equal(new Vector3(1.5f, -2f, 0.25f), basket.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), basket.LocalScale);
        SceneNode apple = Expect.NotNull(basket.FindChild("Apple"));
        SceneNode secondSlot = basket.GetChild(2);
        Assert.False(apple.ActiveSelf);

        Holder holder = Expect.NotNull(basket.GetComponent<Holder>());
        Fruit fruit = Expect.NotNull(apple.GetComponent<Fruit>());
        // References must resolve to the very objects built for this tree, hence Same and not
        // Equal. The partner reference points back at the component that holds it.
        Assert.Same(apple, holder.target);
        Assert.Same(fruit, holder.fruit);
        Assert.Same(holder, holder.partner);
        // The list mixes a direct child, a grandchild and an empty entry. The null must keep its
        // place, or the last stop would move from index 3 to 2.
        Assert.Equal([basket.GetChild(1), secondSlot.GetChild(0), null, secondSlot], holder.stops);
        Assert.Same(world.Resources.Load<Sprite>("Food/Apple"), holder.icon);
        Assert.Same(world.Resources.Load<Texture>("Food/Apple"), holder.picture);
        // A SceneNode field that names a template asset receives the template's own Root, not an
        // instance made from it.
        Assert.Same(Expect.NotNull(world.Resources.Load<Template>("Food/Apple")).Root, holder.spawnRoot);

        Assert.False(fruit.Enabled);
        // The weight is 2^53 + 1, which a double can't hold: a reader that went through double
        // would give 9007199254740992. The grade is the largest byte.
        Assert.Equal(("Green apple", -7, 9007199254740993L, (byte)255), (fruit.label, fruit.seeds, fruit.weight, fruit.grade));
        Assert.Equal((0.1f, 0.1d, true, 'ß'), (fruit.size, fruit.precise, fruit.edible, fruit.letter));
        // Two flags combined in one value, 1 | 4 = 5, which has no enum member of its own.
        Assert.Equal(Ripeness.Green | Ripeness.Soft, fruit.ripeness);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), fruit.tint);
        Assert.Equal(new Rect(0f, 0f, 64f, 32f), fruit.area);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1f, -1f, 0f), new Vector3(1f, 1f, 0f)), fruit.box);
        Assert.Equal([1, 2, 3], fruit.counts);
        Assert.Equal(["a", "b"], fruit.names);
        // Price nests inside itself, so this follows the reader one level down: the outer price
        // has 3 coins and its previous one has 4.
        Assert.Equal((3, 0.125f, 4), (Expect.NotNull(fruit.price).coins, fruit.price.discount, Expect.NotNull(fruit.price.previous).coins));
        Assert.Equal(new Spot { name = "left", offset = new Vector2(-1f, 0f) }, fruit.spots.Single());
        // The property only exposes the private field secret, which is read because it carries the
        // Serialized attribute.
        Assert.Equal(42.5f, fruit.Secret);
    }

    /// <summary>
    /// Reads into a scene that already belongs to the world, so components get their OnCreate call.
    /// This is where the order of setting fields and creating components shows.
    /// </summary>
    [Fact]
    public void A_scene_document_builds_its_roots_into_a_live_scene_with_fields_set_before_creation()
    {
        using World world = ContentWorld.Create();
        var serializer = new DocumentSerializer(world);
        NodeDocument document = NodeDocument.Load(ContentWorld.Fixture("Documents/Picnic.scene.json"));
        Scene scene = world.Scenes.CreateScene("Picnic");

        IReadOnlyList<SceneNode> roots = serializer.ReadScene(document, scene);

        // Two roots share the name Tree, so a reference into the second one can't be resolved by
        // name alone. The target checked below lies under roots[1], not roots[0].
        Assert.Equal(["Tree", "Tree", "Blanket"], scene.RootNodes.Select(static r => r.Name));
        Holder holder = Expect.NotNull(roots[0].GetComponent<Holder>());
        Assert.Same(roots[1].GetChild(0), holder.target);
        Assert.Same(roots[2].GetComponent<Fruit>(), holder.fruit);
        // Holder.OnCreate records the target's name at the moment it runs. A single Branch shows
        // one call, made after references were resolved; an earlier call would have recorded "no
        // target".
        Assert.Equal(["Branch"], holder.Created);
        Assert.True(roots[0].ActiveInHierarchy);
        Assert.Equal(JsonHelper.ToCompactString(document.Json), serializer.WriteScene(scene).ToJsonString());
    }

    /// <summary>
    /// Starts from objects instead of a fixture, then goes write, read, write. The second text can
    /// match the first only if reading lost nothing that the writer had put there.
    /// </summary>
    [Fact]
    public void Nodes_made_in_code_write_and_read_back_to_the_same_document()
    {
        using World world = ContentWorld.Create();
        SceneNode shelf = world.CreateNode("Shelf");
        SceneNode jar = world.CreateNode("Jar", shelf);
        jar.LocalRotation = Quat.Euler(0f, 0f, 33f);
        jar.LocalPosition = new Vector3(0.1f, 0.2f, 0.3f);
        Fruit fruit = jar.AddComponent<Fruit>();
        // One third has no finite decimal form, so the written digits must be enough to give back
        // the same float.
        fruit.size = 1f / 3f;
        fruit.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // float.Epsilon is the smallest positive float and -0f has a sign that ordinary equality
        // ignores; rounding or fixed-point output would lose such values.
        fruit.spots = [new Spot { name = "top", offset = new Vector2(float.Epsilon, -0f) }];
        shelf.AddComponent<Holder>().fruit = fruit;
        var serializer = new DocumentSerializer(world);

        NodeDocument first = serializer.WriteNodeTree(shelf);
        // Parses indented text although the comparison below uses the compact form, so whitespace
        // must have no effect on the result.
        SceneNode copy = serializer.ReadNodeTree(NodeDocument.Parse(first.ToJsonString(indented: true), "written"));
        NodeDocument second = serializer.WriteNodeTree(copy);

        Assert.Equal(first.ToJsonString(), second.ToJsonString());
        // Checked on the objects too, since two equal texts would not reveal a value missing from
        // both.
        Assert.Equal(jar.LocalRotation, copy.GetChild(0).LocalRotation);
        Assert.Same(copy.GetChild(0).GetComponent<Fruit>(), Expect.NotNull(copy.GetComponent<Holder>()).fruit);
    }

    /// <summary>
    /// References are written as slash-separated paths of node names, so a slash or backslash
    /// inside a name must not be taken for a separator or an escape. In these C# literals each
    /// doubled backslash is one character: the third name is a followed by one backslash. The last
    /// name has brackets instead, and must come back as a plain name.
    /// </summary>
    [Theory]
    [InlineData("Jar/Lid")]
    [InlineData("/")]
    [InlineData("a\\")]
    [InlineData("a\\/b")]
    [InlineData("\\\\/")]
    [InlineData("Jar[1]")]
    public void A_node_whose_name_holds_a_slash_or_a_backslash_is_written_so_that_its_references_read_back(string name)
    {
        using World world = ContentWorld.Create();
        // Both children get the same name and the fruit sits under the second. A path that ignored
        // position would stop at the first child, which has no children, and the reference would
        // not come back.
        SceneNode shelf = world.CreateNode("Shelf");
        world.CreateNode(name, shelf);
        SceneNode jar = world.CreateNode(name, shelf);
        Fruit fruit = world.CreateNode("Fruit", jar).AddComponent<Fruit>();
        shelf.AddComponent<Holder>().fruit = fruit;
        var serializer = new DocumentSerializer(world);

        NodeDocument first = serializer.WriteNodeTree(shelf);
        SceneNode copy = serializer.ReadNodeTree(NodeDocument.Parse(first.ToJsonString(), "written"));

        Assert.Same(copy.GetChild(1).GetChild(0).GetComponent<Fruit>(), Expect.NotNull(copy.GetComponent<Holder>()).fruit);
        Assert.Equal(first.ToJsonString(), serializer.WriteNodeTree(copy).ToJsonString());
    }

    /// <summary>
    /// The JSON string decodes to the path a\/Fruit. Read strictly as an escaped slash, it would
    /// mean one node called a/Fruit, which doesn't exist here; it must still reach the child named
    /// a\ and then its child Fruit.
    /// </summary>
    [Fact]
    public void A_path_written_before_names_were_escaped_reads_as_it_did()
    {
        using World world = ContentWorld.Create();
        string text = """{"name": "Shelf", "components": [{"type": "Holder", "fields": {"fruit": {"node": "a\\/Fruit", "component": "Fruit"}}}], "children": [{"name": "a\\", "children": [{"name": "Fruit", "components": [{"type": "Fruit"}]}]}]}""";

        SceneNode shelf = new DocumentSerializer(world).ReadNodeTree(NodeDocument.Parse(text, "older.template.json"));

        Assert.Same(shelf.GetChild(0).GetChild(0).GetComponent<Fruit>(), Expect.NotNull(shelf.GetComponent<Holder>()).fruit);
    }

    /// <summary>
    /// Rows of a document with one fault and the JSON path that must be reported for it, shared by
    /// the strict and the lenient test. In a new row the last Fruit must have seeds set to 4
    /// outside the faulty part, because the lenient test looks there to see that loading went on.
    /// For example, grade 300 exceeds a byte's 255, so that row adds a second, sound Fruit. World
    /// and FruitTable exist as types but are not components.
    /// </summary>
    public static TheoryData<string, string> Problems => new()
    {
        { """{"name": "N", "components": [{"type": "Nothing"}, {"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.components[0].type" },
        { """{"name": "N", "components": [{"type": "Fruit", "fields": {"seeds": 4, "colour": 1}}]}""", "$.components[0].fields.colour" },
        { """{"name": "N", "colour": "red", "components": [{"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.colour" },
        { """{"name": "N", "components": [{"type": "Fruit", "fields": {"label": [], "seeds": 4}}]}""", "$.components[0].fields.label" },
        { """{"name": "N", "components": [{"type": "Fruit", "fields": {"seeds": "many"}}, {"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.components[0].fields.seeds" },
        { """{"name": "N", "components": [{"type": "Fruit", "fields": {"grade": 300}}, {"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.components[0].fields.grade" },
        { """{"name": "N", "components": [{"type": "Fruit", "fields": {"ripeness": "Rotten", "seeds": 4}}]}""", "$.components[0].fields.ripeness" },
        { """{"name": "N", "components": [{"type": "Fruit", "fields": {"seeds": 4, "spots": [{"name": "a", "depth": 2}]}}]}""", "$.components[0].fields.spots[0].depth" },
        { """{"name": "N", "components": [{"type": "Holder", "fields": {"target": {"node": "Missing"}}}, {"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.components[0].fields.target" },
        { """{"name": "N", "components": [{"type": "Holder", "fields": {"icon": {"asset": "Nowhere/Nothing"}}}, {"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.components[0].fields.icon" },
        { """{"name": "N", "components": [{"type": "World"}, {"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.components[0].type" },
        { """{"name": "N", "components": [{"type": "FruitTable"}, {"type": "Fruit", "fields": {"seeds": 4}}]}""", "$.components[0].type" },
    };

    /// <summary>
    /// The name passed to Parse is a label for messages, and no such file is opened. The message
    /// must begin with that label and the path, so a reader can find the fault without a debugger.
    /// </summary>
    [Theory]
    [MemberData(nameof(Problems))]
    public void A_problem_throws_in_strict_mode_naming_the_file_and_the_path(string text, string path)
    {
        using World world = ContentWorld.Create(strict: true);

        DocumentFormatException error = Assert.Throws<DocumentFormatException>(
            () => new DocumentSerializer(world).ReadNodeTree(NodeDocument.Parse(text, "props/n.template.json")));

        Assert.Equal(path, error.JsonPath);
        Assert.StartsWith("props/n.template.json: " + path + ": ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Same rows with strict off: the fault costs its own part of the document and one log line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Problems))]
    public void A_problem_logs_one_line_otherwise_and_the_rest_loads(string text, string path)
    {
        using World world = ContentWorld.Create(strict: false);

        SceneNode node = new DocumentSerializer(world).ReadNodeTree(NodeDocument.Parse(text, "props/n.template.json"));

        // Single fails on two matches as well as on none, so a fault reported twice is caught.
        // Lines with another beginning are not counted.
        Assert.Single(world.Log.Lines, line => line.Message.StartsWith("props/n.template.json: " + path + ": ", StringComparison.Ordinal));
        // Last is needed because some rows hold two Fruits, the first being the faulty one. Where
        // there is just one, its seeds must survive a bad neighbouring field.
        Assert.Equal(4, node.GetComponents<Fruit>().Last().seeds);
    }

    /// <summary>
    /// The key guid is unknown on a node. It stands on the second root, so the path must carry
    /// index 1, and the default world must be strict for the throw to happen.
    /// </summary>
    [Fact]
    public void Scene_roots_are_checked_like_any_node()
    {
        using World world = ContentWorld.Create();
        NodeDocument document = NodeDocument.Parse("""{"name": "S", "roots": [{"name": "A"}, {"name": "B", "guid": "x"}]}""", "s.scene.json");

        DocumentFormatException error = Assert.Throws<DocumentFormatException>(
            () => new DocumentSerializer(world).ReadScene(document, world.Scenes.CreateScene("S")));

        Assert.Equal("$.roots[1].guid", error.JsonPath);
    }

    [Fact]
    public void A_malformed_document_fails_naming_its_file_line_and_path()
    {
        string path = ContentWorld.Fixture("Documents/Broken.template.json");

        DocumentFormatException error = Assert.Throws<DocumentFormatException>(() => NodeDocument.Load(path));

        Assert.Equal((path, 6, "$.children[2]"), (error.SourceName, error.LineNumber, error.JsonPath));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Registers two types that are both called Marker, then follows the clash through lookup,
    /// naming and reading. An unknown name gives null, whereas an ambiguous one throws, so callers
    /// can tell the two apart.
    /// </summary>
    [Fact]
    public void Types_resolve_by_short_or_full_name_and_a_shared_short_name_is_an_error_naming_both()
    {
        using World world = ContentWorld.Create();
        world.Types.Register(typeof(Alpha.Marker));
        world.Types.Register(typeof(Beta.Marker));

        Assert.True(world.Types.IsRegistered(typeof(PlayIsles.Engine.Rendering.SpriteRenderer)));
        Assert.Equal(typeof(Fruit), world.Types.Resolve("Fruit"));
        Assert.Equal(typeof(Fruit), world.Types.Resolve(Expect.NotNull(typeof(Fruit).FullName)));
        Assert.Equal(typeof(Alpha.Marker), world.Types.Resolve(Expect.NotNull(typeof(Alpha.Marker).FullName)));
        Assert.Null(world.Types.Resolve("Spinner"));
        ArgumentException ambiguous = Assert.Throws<ArgumentException>(() => world.Types.Resolve("Marker"));
        Assert.Contains(Expect.NotNull(typeof(Alpha.Marker).FullName), ambiguous.Message, StringComparison.Ordinal);
        Assert.Contains(Expect.NotNull(typeof(Beta.Marker).FullName), ambiguous.Message, StringComparison.Ordinal);
        // NameOf gives the short name while it is unique and the full name once it is shared, so
        // that what is written can be resolved again.
        Assert.Equal("Fruit", world.Types.NameOf(typeof(Fruit)));
        Assert.Equal(typeof(Beta.Marker).FullName, world.Types.NameOf(typeof(Beta.Marker)));

        // The registry's ArgumentException must reach the caller of the serializer as a
        // DocumentFormatException that still lists the candidates.
        DocumentFormatException error = Assert.Throws<DocumentFormatException>(
            () => new DocumentSerializer(world).ReadNodeTree(NodeDocument.Parse("""{"components": [{"type": "Marker"}]}""", "m.json")));
        Assert.Contains(Expect.NotNull(typeof(Beta.Marker).FullName), error.Message, StringComparison.Ordinal);
        // With two dollar signs, double braces interpolate and single braces stay literal JSON.
        // The full name removes the ambiguity.
        SceneNode node = new DocumentSerializer(world).ReadNodeTree(
            NodeDocument.Parse($$"""{"components": [{"type": "{{typeof(Beta.Marker).FullName}}"}]}""", "m.json"));
        Assert.IsType<Beta.Marker>(node.Components.Single());
    }

    /// <summary>
    /// The same text is read before and after registration, so the order of these steps is the
    /// test. Both serializers share world.Types, which is where the change takes effect.
    /// </summary>
    [Fact]
    public void Only_registered_types_are_created_and_registering_an_assembly_adds_its_types()
    {
        using World world = ContentWorld.Create();
        const string text = """{"components": [{"type": "Unlisted"}]}""";
        Assert.Throws<DocumentFormatException>(() => new DocumentSerializer(world).ReadNodeTree(NodeDocument.Parse(text, "u.json")));

        world.Types.Register(typeof(Unlisted).Assembly);

        Assert.IsType<Unlisted>(new DocumentSerializer(world).ReadNodeTree(NodeDocument.Parse(text, "u.json")).Components.Single());
    }

    /// <summary>
    /// Box and Outside are separate trees, so no path from Box can name the target. The lenient
    /// writer puts null in its place and warns with the lost node's name.
    /// </summary>
    [Fact]
    public void A_reference_outside_the_written_tree_throws_in_strict_mode_and_writes_null_otherwise()
    {
        using World world = ContentWorld.Create(strict: false);
        SceneNode outside = world.CreateNode("Outside");
        SceneNode box = world.CreateNode("Box");
        box.AddComponent<Holder>().target = outside;

        NodeDocument written = new DocumentSerializer(world).WriteNodeTree(box);

        Assert.Null(Expect.At(Expect.At(written.Json, "components")[0], "fields")["target"]);
        Assert.True(world.Log.Contains("'Outside'", LogLevel.Warning));
        // Strict is set on the serializer itself and overrides the lenient world it was made for.
        Assert.Throws<InvalidOperationException>(() => new DocumentSerializer(world) { Strict = true }.WriteNodeTree(box));
    }

    /// <summary>
    /// A number, a registered layer name and digits in a string are all accepted: 5 and "5" give
    /// the same layer. The name must be added to the world before the document is read.
    /// </summary>
    [Fact]
    public void Layers_are_read_by_number_or_by_name()
    {
        using World world = ContentWorld.Create();
        PlayIsles.Engine.Physics.Layers.Add(world, "Shelves");
        int shelves = PlayIsles.Engine.Physics.Layers.NameToLayer(world, "Shelves");

        SceneNode node = new DocumentSerializer(world).ReadNodeTree(
            NodeDocument.Parse("""{"layer": "Shelves", "children": [{"layer": 5}, {"layer": "5"}]}""", "layers.json"));

        Assert.Equal([shelves, 5, 5], [node.Layer, node.GetChild(0).Layer, node.GetChild(1).Layer]);
    }

    [Fact]
    public void Data_asset_documents_read_and_write_their_fields()
    {
        using World world = ContentWorld.Create();
        var serializer = new DocumentSerializer(world);
        var document = DataAssetDocument.Parse("""{"type": "FruitTable", "name": "Prices", "fields": {"title": "Prices", "prices": [{"coins": 2}, {"coins": 5}]}}""", "prices.asset.json");

        var table = (FruitTable)serializer.ReadDataAsset(document);

        // The total of 2 + 5 = 7 can come out only if OnLoaded ran after the prices were filled
        // in, and the count of 1 shows that it ran once.
        Assert.Equal(("Prices", 7, 1), (table.Name, table.TotalCoins, table.LoadedCalls));
        JsonObject written = serializer.WriteDataAsset(table).Json;
        // Unset fields are written with their defaults, in declaration order, while the properties
        // LoadedCalls and TotalCoins are left out. Adding or reordering fields in FruitTable or
        // Price changes this text.
        Assert.Equal("""{"type":"FruitTable","name":"Prices","fields":{"title":"Prices","prices":[{"coins":2,"discount":0,"previous":null},{"coins":5,"discount":0,"previous":null}],"icon":null,"next":null}}""",
            JsonHelper.ToCompactString(written));
    }
}
