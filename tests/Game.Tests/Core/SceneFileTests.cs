/*
 * Checks how a scene becomes JSON through ExportJSON and how Load brings the objects back from the
 * stored file. The first two tests build a scene in memory and look at the exported records. The
 * others put text under "kitchen.json", which is the name Load reads for the scene id "kitchen",
 * so the world, its open bundle and the file must all be in place before Load runs. The damaged
 * files must cost only the records they spoil, and the rest of the load still has to happen.
 */
using PlayIsles.Engine.Testing;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Game.Tests.Core;

public class SceneFileTests
{
    [Fact]
    public void The_scene_file_leaves_out_characters_groups_hidden_and_authored_objects_and_lifts_out_grouped_ones()
    {
        using World world = CoreWorld.Create();
        // Objects made with Saved carry a GUID and the one made with Probe gets none here, which
        // is how the test tells placed objects from authored ones. The baby has its own kind and
        // is written, while the plain character is not.
        CoreScene scene = CoreScene.Create(world);
        Saved(scene, "character", ID.CHARACTER, new Vector3(-4f, 0f, 0f));
        Saved(scene, "baby", ID.BABY_CHARACTER, new Vector3(-3f, 0f, 0f));
        ProbeObject group = Saved(scene, "group", ID.CHILDREN_SERIALIZER, new Vector3(-2f, 0f, 0f));
        Saved(scene, "grouped cup", ID.SIMPLE, new Vector3(-1.5f, 0f, 0f), group.Node);
        Saved(scene, "grouped plate", ID.SIMPLE, new Vector3(-1f, 0f, 0f), group.Node);
        Saved(scene, "dog", ID.FOUR_LEGGED, new Vector3(0f, 0f, 0f));
        ProbeObject hidden = Saved(scene, "hidden", ID.SIMPLE, new Vector3(1f, 0f, 0f));
        Saved(scene, "below hidden", ID.SIMPLE, new Vector3(1f, 1f, 0f), hidden.Node);
        // Only the parent is disabled, yet "below hidden" must vanish from the export as well, so
        // being hidden counts for everything beneath the object.
        hidden.Enabled = false;
        ProbeObject authored = scene.Probe("authored", new Vector3(2f, 0f, 0f), Vector2.One);

        JsonArray items = (JsonArray)Expect.NotNull(scene.System.ExportJSON()["items"]);

        // The group gives no record, but its cup and plate take its place in the order, between
        // the baby and the dog. That puts the dog at index 3, which the next lines rely on.
        Assert.Equal(["baby", "grouped cup", "grouped plate", "dog"], items.Select(static i => (string?)Expect.NotNull(i)["name"]));
        JsonObject dog = (JsonObject)Expect.NotNull(items[3]);
        Assert.Equal(["name", "guid", "path", "pos", "rot", "receiver"], dog.Select(static p => p.Key));
        Assert.Equal("[]", JsonHelper.ToCompactString(dog["receiver"]));
        Assert.Equal("guid of dog", (string?)dog["guid"]);
        Assert.Equal("[0,0,0]", JsonHelper.ToCompactString(dog["pos"]));
        Assert.Equal("[0,0,0,1]", JsonHelper.ToCompactString(dog["rot"]));

        // ToJSON called directly goes past the selection that ExportJSON makes: the authored
        // object was missing from the items above, yet it gives a record when asked for one.
        ProbeEntity shelf = scene.Receiver("shelf", ID.GROUNDSURFACE, new Vector3(3f, 0f, 1f), Vector2.One);
        authored.SetParent(shelf, null);
        JsonObject nested = (JsonObject)Expect.NotNull(authored.ToJSON(null));
        Assert.Equal(string.Empty, (string?)nested["guid"]);
    }

    [Fact]
    public void Objects_left_on_a_receiver_that_no_object_carries_are_written_as_records_of_their_own()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeEntity shelf = scene.Receiver("shelf", ID.GROUNDSURFACE, new Vector3(0f, -1f, 2f), new Vector2(4f, 0.5f));
        ProbeObject cabinet = Saved(scene, "cabinet", ID.SIMPLE, new Vector3(3f, 0f, 3f));
        Saved(scene, "cup", ID.SIMPLE, new Vector3(0f, 0f, 1.5f)).SetParent(shelf, null);
        scene.Probe("authored vase", new Vector3(1f, 0f, 1.5f), Vector2.One).SetParent(shelf, null);
        Saved(scene, "doll", ID.CHARACTER, new Vector3(-1f, 0f, 1.5f)).SetParent(shelf, null);
        // This one hangs below the cabinet's node, so it must not appear among the top-level
        // items. The doll is missing from them for another reason, its character kind.
        Saved(scene, "inside the cabinet", ID.SIMPLE, new Vector3(3f, 0f, 2.5f), cabinet.Node);
        ProbeEntity bed = scene.Receiver("bed", ID.BED, new Vector3(-3f, -1f, 2f), new Vector2(3f, 1f));
        // The mattress is a receiver nested in another receiver, which makes the teddy's path two
        // names long. The expected path runs from the outermost inwards: bed, then mattress.
        ProbeEntity mattress = scene.AddEntity<ProbeEntity>("mattress", new Vector3(-3f, -0.6f, 1.9f), new Vector2(3f, 0.2f), bed.Node);
        mattress.kind = ID.GROUNDSURFACE;
        mattress.SetISystem(scene.System);
        Saved(scene, "teddy", ID.SIMPLE, new Vector3(-3f, 0f, 1.8f)).SetParent(mattress, null);

        JsonArray items = (JsonArray)Expect.NotNull(scene.System.ExportJSON()["items"]);

        // The authored vase too: left on the shelf, it is not back where it was authored.
        Assert.Equal(["cabinet", "cup", "authored vase", "teddy"], items.Select(static i => (string?)Expect.NotNull(i)["name"]));
        Assert.Equal("[\"shelf\"]", JsonHelper.ToCompactString(Expect.NotNull(items[2])["receiver"]));
        Assert.Equal("[\"bed\",\"mattress\"]", JsonHelper.ToCompactString(Expect.NotNull(items[3])["receiver"]));
    }

    [Fact]
    public void A_furnished_scene_saved_and_loaded_again_gets_its_objects_back_where_they_were()
    {
        // Declared before both worlds, so the folder is disposed after the second one. The first
        // world has its own block and is closed before the second opens the same data, so nothing
        // can survive except through the file.
        using var folder = new TestFolder("core");
        string data = folder.Path;
        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        using (World first = CoreWorld.Create(data))
        {
            first.OpenBundle();
            CoreScene scene = CoreScene.Create(first);
            scene.Spawn(Catalogue.CupGuid, new Vector3(1.25f, -2.5f, 3.75f));
            scene.Spawn(Catalogue.KettleGuid, new Vector3(-2f, 1f, 7f)).Node.Rotation = turned;
            // There is no kitchen file yet, so this load restores nothing. It gives the scene its
            // id, and the unload below then writes the two spawned objects under that id.
            scene.Load(new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true });

            scene.System.OnSceneUnload();
        }

        using World second = CoreWorld.Create(data);
        second.OpenBundle();
        string file = Expect.NotNull(StorageManager.ReadNow("kitchen.json"));
        // A third record is added by hand with no "pos" or "rot". It must come back at zero, and
        // under the name "Tea" from the bundle instead of the record's "anything".
        JsonObject saved = (JsonObject)Expect.NotNull(JsonNode.Parse(file));
        ((JsonArray)Expect.NotNull(saved["items"])).Add(JsonNode.Parse("{\"name\":\"anything\",\"guid\":\"" + Catalogue.TeaGuid + "\"}"));
        StorageManager.Write("kitchen.json", JsonHelper.ToCompactString(saved));
        CoreScene again = CoreScene.Create(second);

        again.Load(new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true });

        List<Trinket> restored = again.Root.GetComponentsInChildren<Trinket>();
        Assert.Equal(["Cup", "Kettle", "Tea"], restored.Select(static t => t.Name));
        Assert.Equal(new Vector3(1.25f, -2.5f, 3.75f), restored[0].Node.Position);
        Assert.Equal(new Vector3(-2f, 1f, 7f), restored[1].Node.Position);
        // The dot product of two equal unit quaternions is 1, and the margin allows for rounding
        // through text. A lost rotation would give cos(0.25), about 0.969, and fail.
        Assert.True(Quaternion.Dot(turned, restored[1].Node.Rotation) > 0.99999f);
        Assert.Equal(Vector3.Zero, restored[2].Node.Position);
        // Being in the hierarchy is not enough: each restored object must also be registered with
        // the system under its own touchable id.
        Assert.All(restored, t => Assert.Same(again.System.iObjects[t.GetTouchableInstanceID()], t));
        Assert.DoesNotContain('\n', file);
    }

    [Theory]
    [InlineData("{\"items\":[{\"guid\":")]
    [InlineData("not a scene")]
    [InlineData("{\"items\":[}")]
    public void An_unreadable_scene_file_reads_as_empty_with_one_error_line_and_the_load_goes_on(string text)
    {
        using World world = CoreWorld.Create();
        world.ExpectErrors("is not valid JSON");
        world.OpenBundle();
        StorageManager.Write("kitchen.json", text);
        CoreScene scene = CoreScene.Create(world, static s => s.System.gameplay = new JournalPlayHandler { journal = s.Journal });
        // Lines logged during setup are skipped by this count, so the single error asked for below
        // has to come from the load itself.
        int before = world.Log.Lines.Count;

        scene.Load(new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true, ["worldName"] = "DelvenTown" });

        Assert.Single(world.Log.Lines.Skip(before), static l => l.Level == LogLevel.Error);
        Assert.Empty(scene.Root.GetComponentsInChildren<Trinket>());
        // The journal entry and the underwater flag are both set up by steps other than reading
        // items, so together they show that the load did not stop at the bad file.
        Assert.Contains("play.enter", scene.Journal);
        Assert.True(scene.System.IsUnderwaterScene);
    }

    /// <summary>
    /// These texts parse as JSON but have the wrong shape. A record without a usable guid string is
    /// dropped, whereas a bad "pos" or "rot" does not cost the object, so the last row still
    /// restores one.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", 0)]
    [InlineData("{\"items\": 5}", 0)]
    [InlineData("{\"items\": [null, 7, \"cup\", {\"guid\": {\"a\": 1}}, {\"guid\": 12}]}", 0)]
    [InlineData("{\"items\": [{\"guid\": \"" + Catalogue.CupGuid + "\", \"pos\": \"left\", \"rot\": [1]}]}", 1)]
    public void A_scene_file_of_the_wrong_shape_restores_what_it_can_and_the_load_goes_on(string text, int restored)
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        world.ExpectErrors("Storage file 'kitchen.json'");
        StorageManager.Write("kitchen.json", text);
        CoreScene scene = CoreScene.Create(world, static s => s.System.gameplay = new JournalPlayHandler { journal = s.Journal });

        scene.Load(new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true, ["worldName"] = "DelvenTown" });

        Assert.Equal(restored, scene.Root.GetComponentsInChildren<Trinket>().Count);
        Assert.Contains("play.enter", scene.Journal);
        Assert.True(scene.System.IsUnderwaterScene);
    }

    [Fact]
    public void A_record_that_breaks_its_object_is_logged_and_the_records_after_it_still_load()
    {
        using World world = CoreWorld.Create();
        world.ExpectErrors();
        world.OpenBundle();
        // The failing bell comes first on purpose: if its exception ended the loop, the cup after
        // it would be missing and the single Trinket below would not be found.
        StorageManager.Write(
            "kitchen.json",
            "{\"items\":[{\"guid\":\"" + Catalogue.BellGuid + "\",\"explode\":true},{\"guid\":\"" + Catalogue.CupGuid + "\",\"pos\":[1,0,0]}]}");
        CoreScene scene = CoreScene.Create(world, static s => s.System.gameplay = new JournalPlayHandler { journal = s.Journal });

        scene.Load(new JsonObject { ["sceneId"] = "kitchen", ["playMode"] = true });

        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Error && l.Message.Contains("unreadable state", StringComparison.Ordinal));
        Assert.Single(scene.Root.GetComponentsInChildren<Trinket>());
        Assert.Contains("play.enter", scene.Journal);
    }

    [Fact]
    public void Two_records_take_four_frames_before_they_settle_one_a_frame_farthest_first()
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        StorageManager.Write(
            "kitchen.json",
            "{\"items\":[{\"guid\":\"" + Catalogue.BellGuid + "\",\"pos\":[0,0,1]},{\"guid\":\"" + Catalogue.BellGuid + "\",\"pos\":[2,0,3]}]}");
        CoreScene scene = CoreScene.Create(world);

        scene.Load(new JsonObject { ["sceneId"] = "kitchen" });

        List<ProbeObject> bells = scene.Root.GetComponentsInChildren<ProbeObject>();
        Assert.Equal(2, bells.Count);
        // Frames are counted from the first bell's first release. The second bell follows at start
        // + 2, so two records take 2 x 2 = 4 frames. Settling then begins at start + 4 with the
        // bell at (2,0,3), the farther one, and the bell at (0,0,1) follows at start + 5.
        long start = bells[0].releasedFrames[0];
        Assert.Equal([start, start + 5], bells[0].releasedFrames);
        Assert.Equal([start + 2, start + 4], bells[1].releasedFrames);
    }

    /// <summary>
    /// Builds an object that counts as placed by the player: the GUID is derived from the name, so
    /// "dog" gets "guid of dog", and the system is set once kind and GUID are known.
    /// </summary>
    private static ProbeObject Saved(CoreScene scene, string name, int kind, Vector3 position, SceneNode? parent = null)
    {
        ProbeObject probe = scene.AddObject<ProbeObject>(name, position, Vector2.One, parent);
        probe.kind = kind;
        probe.SetGUID("guid of " + name);
        probe.SetISystem(scene.System);
        return probe;
    }
}
