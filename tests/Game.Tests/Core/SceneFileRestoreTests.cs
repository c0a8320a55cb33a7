using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

/// <summary>Restoring a scene file: bad records on their own, numbers that are not finite, receivers and depths as saved, leaving while holding.</summary>
public class SceneFileRestoreTests
{
    private static readonly JsonObject Play = new() { ["sceneId"] = "kitchen", ["playMode"] = true };

    [Fact]
    public void Records_that_cannot_be_read_are_left_out_alone_and_the_file_is_kept_aside_before_it_is_written_again()
    {
        using var folder = new TestFolder("core");
        string data = folder.Path;
        using World world = CoreWorld.Create(data);
        world.OpenBundle();
        world.ExpectErrors("Storage file 'kitchen.json'");
        string text = "{\"items\":["
            + Record(Catalogue.CupGuid, "[1,0,5]")
            + ",{\"guid\":\"" + Catalogue.CupGuid + "\",\"pos\":[2,0,5],\"pos\":[3,0,5]}"
            + ",{\"guid\":\"" + Catalogue.CupGuid + "\",\"name\":\"\\uD800\",\"pos\":[4,0,5]}"
            + ",7,"
            + Record(Catalogue.KettleGuid, "[-1,0,5]")
            + "],\"items\":[" + Record(Catalogue.TeaGuid, "[0,0,5]") + "]}";
        StorageManager.Write("kitchen.json", text);
        CoreScene scene = CoreScene.Create(world);
        int before = world.Log.Lines.Count;

        scene.Load(Play);

        Assert.Equal(["Cup", "Kettle"], scene.Root.GetComponentsInChildren<Trinket>().Select(static t => t.Name));
        LogEntry error = Assert.Single(world.Log.Lines.Skip(before), static l => l.Level >= LogLevel.Error);
        Assert.Contains("3 of 5 records", error.Message, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(Path.Combine(data, "Storage"), "kitchen.json.*.unreadable"));
        Assert.Equal(text, File.ReadAllText(aside));

        scene.System.OnSceneUnload();

        JsonArray saved = Expect.NotNull(Expect.NotNull(StorageManager.ReadJsonNow("kitchen.json", "{}"))["items"]).AsArray();
        Assert.Equal(["Cup", "Kettle"], saved.Select(static r => (string?)Expect.NotNull(r)["name"]));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("deep")]
    [InlineData("deep value")]
    [InlineData("deep held record")]
    [InlineData("deep key beside the items")]
    public void An_entry_nested_thousands_deep_costs_only_itself_and_the_file_is_kept_aside(string where)
    {
        using var folder = new TestFolder("core");
        string data = folder.Path;
        using World world = CoreWorld.Create(data);
        world.OpenBundle();
        string deep = new string('[', 3000) + new string(']', 3000);
        string broken = where switch
        {
            "deep" => deep,
            "deep value" => Record(Catalogue.TeaGuid, "[0,0,5]", "\"state\":" + deep),
            "deep held record" => Record(Catalogue.TeaGuid, "[0,0,5]", "\"children\":[" + deep + "]"),
            _ => Record(Catalogue.TeaGuid, "[0,0,5]"),
        };
        string text = "{\"items\":[" + Record(Catalogue.CupGuid, "[1,0,5]") + "," + broken + "," + Record(Catalogue.KettleGuid, "[-1,0,5]") + "]"
            + (where == "deep key beside the items" ? ",\"notes\":" + deep : string.Empty) + "}";
        StorageManager.Write("kitchen.json", text);
        CoreScene scene = CoreScene.Create(world);
        if (where != "deep key beside the items")
        {
            world.ExpectErrors("Storage file 'kitchen.json'");
        }

        scene.Load(Play);

        string[] expected = where == "deep key beside the items" ? ["Cup", "Tea", "Kettle"] : ["Cup", "Kettle"];
        Assert.Equal(expected, scene.Root.GetComponentsInChildren<Trinket>().Select(static t => t.Name));
        string[] aside = Directory.GetFiles(Path.Combine(data, "Storage"), "kitchen.json.*.unreadable");
        if (where == "deep key beside the items")
        {
            Assert.Empty(aside);
            return;
        }

        Assert.Contains(world.Log.Lines, static l => l.Level >= LogLevel.Error && l.Message.Contains("1 of 3 records", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
        scene.System.OnSceneUnload();
        JsonArray saved = Expect.NotNull(Expect.NotNull(StorageManager.ReadJsonNow("kitchen.json", "{}"))["items"]).AsArray();
        Assert.Equal(["Cup", "Kettle"], saved.Select(static r => (string?)Expect.NotNull(r)["name"]));
    }

    [Theory]
    [InlineData("[\"NaN\",1,5]")]
    [InlineData("[1e999,1,5]")]
    [InlineData("{\"x\":\"-Infinity\",\"y\":1,\"z\":5}")]
    public void A_record_with_a_number_that_is_not_finite_restores_at_a_finite_place_and_is_saved_so(string pos)
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        StorageManager.Write("kitchen.json", "{\"items\":[" + Record(Catalogue.CupGuid, pos, "\"rot\":[0,\"NaN\",0,1]") + "]}");
        CoreScene scene = CoreScene.Create(world);

        scene.Load(Play);

        Trinket cup = Assert.Single(scene.Root.GetComponentsInChildren<Trinket>());
        Assert.Equal(new Vector3(0f, 1f, 5f), cup.Node.Position);
        Assert.Equal(Quaternion.Identity, cup.Node.Rotation);
        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("not finite", StringComparison.Ordinal));

        cup.Node.Position = new Vector3(float.NaN, 2f, float.PositiveInfinity);
        Assert.False(float.IsFinite(cup.Node.Position.X));
        string written = JsonHelper.ToCompactString(scene.System.ExportJSON());
        Assert.Contains("\"pos\":[null,null,null]", written, StringComparison.Ordinal);
        Assert.DoesNotContain("NaN", written, StringComparison.Ordinal);
        Assert.DoesNotContain("Infinity", written, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[0,0,0,0]")]
    [InlineData("[1e-30,0,0,1e-30]")]
    [InlineData("[3e38,3e38,0,0]")]
    public void A_record_whose_rotation_is_zero_or_not_finite_restores_unturned_where_it_was_saved(string rot)
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        StorageManager.Write("kitchen.json", "{\"items\":[" + Record(Catalogue.CupGuid, "[1,-2,5]", "\"rot\":" + rot) + "]}");
        CoreScene scene = CoreScene.Create(world);

        scene.Load(Play);

        Trinket cup = Assert.Single(scene.Root.GetComponentsInChildren<Trinket>());
        Assert.Equal((new Vector3(1f, -2f, 5f), Quaternion.Identity), (cup.Node.Position, cup.Node.Rotation));
        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("rotation is zero or not finite", StringComparison.Ordinal));
        Assert.Contains("\"pos\":[1,-2,5]", JsonHelper.ToCompactString(scene.System.ExportJSON()), StringComparison.Ordinal);
    }

    [Fact]
    public void Restored_objects_go_back_onto_the_receiver_and_at_the_depth_they_were_saved_with_and_older_files_still_settle()
    {
        using var folder = new TestFolder("core");
        string data = folder.Path;
        Vector3 onBack = new(0.5f, 0.4f, 1.9f);
        Vector3 behind = new(3f, 1.5f, 8f);
        string saved;
        using (World first = CoreWorld.Create(data))
        {
            first.OpenBundle();
            CoreScene scene = Furnished(first, out ProbeEntity _, out ProbeEntity back);
            scene.Load(Play);
            scene.Spawn(Catalogue.CupGuid, onBack).SetParent(back, null);
            scene.Spawn(Catalogue.KettleGuid, behind);
            scene.System.OnSceneUnload();
            saved = Expect.NotNull(StorageManager.ReadNow("kitchen.json"));
        }

        using (World second = CoreWorld.Create(data))
        {
            second.OpenBundle();
            CoreScene scene = Furnished(second, out ProbeEntity _, out ProbeEntity back);

            scene.Load(Play);

            Trinket cup = scene.Root.GetComponentsInChildren<Trinket>().Single(static t => t.Name == "Cup");
            Trinket kettle = scene.Root.GetComponentsInChildren<Trinket>().Single(static t => t.Name == "Kettle");
            Assert.Same(back, cup.parent);
            Assert.Same(back.Node, cup.Node.Parent);
            Assert.Equal(onBack, cup.Node.Position);
            Assert.Same(scene.Root, kettle.Node.Parent);
            Assert.Equal(behind, kettle.Node.Position);
        }

        // The same file without the receivers, as older versions wrote it: the objects settle by a drop.
        JsonObject older = JsonHelper.ParseObject(saved, "kitchen.json");
        foreach (JsonNode? record in Expect.NotNull(older.GetArray("items")))
        {
            Expect.NotNull(record).AsObject().Remove("receiver");
        }

        using World third = CoreWorld.Create(data);
        third.OpenBundle();
        StorageManager.Write("kitchen.json", JsonHelper.ToCompactString(older));
        CoreScene again = Furnished(third, out ProbeEntity front, out ProbeEntity _);

        again.Load(Play);

        Assert.All(again.Root.GetComponentsInChildren<Trinket>(), t => Assert.Same(front, t.parent));
    }

    [Theory]
    [InlineData(600, false)]
    [InlineData(600, true)]
    public void A_long_scene_file_is_restored_in_batches_within_a_bounded_number_of_frames(int count, bool olderFile)
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        string receiver = olderFile ? string.Empty : ",\"receiver\":[]";
        IEnumerable<string> records = Enumerable.Range(0, count).Select(i => Record(Catalogue.CupGuid, FormattableString.Invariant($"[{i * 0.01f},0,5]"), "\"rot\":[0,0,0,1]" + receiver));
        StorageManager.Write("kitchen.json", "{\"items\":[" + string.Join(",", records) + "]}");
        CoreScene scene = CoreScene.Create(world);

        int frames = scene.Load(Play);

        Assert.Equal(count, scene.Root.GetComponentsInChildren<Trinket>().Count);
        Assert.InRange(frames, 2 * SceneFile.RestoreFrames, (3 * SceneFile.RestoreFrames) + 10);
    }

    [Fact]
    public void Leaving_while_an_object_is_held_saves_it_where_it_settles_not_in_the_air_at_the_drag_depth()
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        CoreScene scene = CoreScene.Create(world);
        IEGroundSurface table = scene.AddEntity<IEGroundSurface>("Table", new Vector3(0f, -2f, 10f), new Vector2(4f, 1f));
        table.SetISystem(scene.System);
        IObject cup = scene.Spawn(Catalogue.CupGuid, new Vector3(5f, -3f, 4f));
        scene.Load(Play);

        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(5f, -3f));
        finger.MoveToWorld(new Vector2(0f, -3f), 10).Hold(20);
        Assert.Equal(InteractiveSystem.DRAG_Z_ORDER, cup.Node.Position.Z);
        scene.System.OnSceneUnload();

        JsonObject record = Expect.NotNull(Assert.Single(Expect.NotNull(Expect.NotNull(StorageManager.ReadJsonNow("kitchen.json", "{}"))["items"]).AsArray())).AsObject();
        Assert.Equal("[\"Table\"]", JsonHelper.ToCompactString(record["receiver"]));
        Vector3 pos = record.GetVector3("pos");
        Assert.Equal(-1.5f + 0.4f, pos.Y, 4);
        Assert.Equal(10f, pos.Z, 4);
        Assert.Null(Expect.NotNull(scene.System.iInputSystem).GetPointerEventListener(0));
    }

    [Fact]
    public void An_authored_object_without_a_template_that_was_hidden_during_the_load_is_not_written_when_shown()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        ProbeObject lamp = scene.AddObject<ProbeObject>("lamp", new Vector3(1f, 0f, 5f), Vector2.One);
        lamp.Node.SetActive(false);
        scene.Load(Play);

        lamp.Node.SetActive(true);

        Assert.Empty(Expect.NotNull(scene.System.ExportJSON().GetArray("items")));
    }

    [Fact]
    public void An_object_with_a_template_authored_into_the_scene_comes_back_once_on_every_visit_where_it_was_left()
    {
        using var folder = new TestFolder("core");
        Vector3 left = new(3f, 1f, 6f);
        for (int visit = 0; visit < 3; visit++)
        {
            using World world = CoreWorld.Create(folder.Path);
            world.OpenBundle();
            CoreScene scene = CoreScene.Create(world);
            scene.Spawn(Catalogue.CupGuid, new Vector3(-2f, 0f, 5f));
            scene.Spawn(Catalogue.CupGuid, new Vector3(-4f, 0f, 5f));

            scene.Load(Play);

            List<Trinket> cups = scene.Root.GetComponentsInChildren<Trinket>();
            Assert.Equal(2, cups.Count);
            if (visit > 0)
            {
                Assert.Equal([left, new Vector3(-4f, 0f, 5f)], cups.Select(static c => c.Node.Position));
            }

            cups[0].Node.Position = left;
            scene.System.OnSceneUnload();
        }
    }

    [Theory]
    [InlineData("basket")]
    [InlineData("shelf")]
    [InlineData("chair")]
    public void An_object_with_a_template_authored_into_the_scene_and_put_in_a_holder_comes_back_once_in_it(string holderKind)
    {
        using var folder = new TestFolder("core");
        for (int visit = 0; visit < 3; visit++)
        {
            using World world = CoreWorld.Create(folder.Path);
            world.OpenBundle();
            CoreScene scene = CoreScene.Create(world);
            IEntity holder = holderKind switch
            {
                "basket" => scene.AddObject<IOBasket>("Basket", new Vector3(2f, 0f, 5f), new Vector2(3f, 3f)),
                "shelf" => scene.AddEntity<IEShelf>("Shelf", new Vector3(2f, -1f, 5f), new Vector2(3f, 0.2f)),
                _ => scene.AddObject<IOChair>("Chair", new Vector3(2f, 0f, 5f), new Vector2(3f, 3f)),
            };
            scene.Spawn(Catalogue.CupGuid, new Vector3(-2f, 0f, 5f));

            scene.Load(Play);

            Trinket cup = Assert.Single(scene.Root.GetComponentsInChildren<Trinket>());
            if (visit == 0)
            {
                Assert.True(holder.OnHandleInteractee(cup));
                world.Step(30);
            }

            Assert.Equal(holder.Node, cup.Node.Parent);
            scene.System.OnSceneUnload();
        }
    }

    /// <summary>
    /// An authored thing without a template, put on a holder, is written there in full with an empty
    /// template: the next visit takes it off its authored place and puts it back on the holder, where it
    /// was left, even while a move was taking it elsewhere; two authored things of one name are told apart
    /// by their places, whichever moves first.
    /// </summary>
    [Theory]
    [InlineData("basket")]
    [InlineData("shelf")]
    [InlineData("chair")]
    public void An_authored_object_without_a_template_put_in_a_holder_comes_back_once_in_it_where_it_was_left(string holderKind)
    {
        using var folder = new TestFolder("core");
        Vector3 left = default;
        for (int visit = 0; visit < 3; visit++)
        {
            using World world = CoreWorld.Create(folder.Path);
            world.OpenBundle();
            CoreScene scene = CoreScene.Create(world);
            Trinket first = scene.AddObject<Trinket>("Star", new Vector3(-4f, 0f, 5f), Vector2.One);
            Trinket star = scene.AddObject<Trinket>("Star", new Vector3(-2f, 0f, 5f), Vector2.One);
            IEntity holder = holderKind switch
            {
                "basket" => scene.AddObject<IOBasket>("Basket", new Vector3(2f, 0f, 5f), new Vector2(3f, 3f)),
                "shelf" => scene.AddEntity<IEShelf>("Shelf", new Vector3(2f, -1f, 5f), new Vector2(3f, 0.2f)),
                _ => scene.AddObject<IOChair>("Chair", new Vector3(2f, 0f, 5f), new Vector2(3f, 3f)),
            };

            // Still on its way somewhere when its record comes back (settling at the load, say), it stays where it was left.
            star.MoveTo(new Vector3(-2f, 3f, 5f), LerpFunction.GetLerpFunction(Easing.Linear, 0.005f, null), isLocal: false);
            scene.Load(Play);

            if (visit == 0)
            {
                Assert.True(holder.OnHandleInteractee(star));
                world.Step(120);
                left = star.Node.Position;
            }

            Assert.Equal(holder.Node, star.Node.Parent);
            Assert.Equal(left, star.Node.Position);
            Assert.Equal(scene.System.Node, first.Node.Parent);
            Assert.Equal(2, scene.Root.GetComponentsInChildren<Trinket>().Count);
            scene.System.OnSceneUnload();
        }
    }

    [Fact]
    public void An_authored_object_takes_its_first_record_and_later_copies_naming_it_are_left_out()
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world);
        scene.Probe("lamp", new Vector3(1f, 0f, 5f), Vector2.One);
        IEnumerable<string> copies = Enumerable.Repeat("{\"name\":\"lamp\",\"node\":[\"lamp\"],\"explode\":true}", 3);
        StorageManager.Write("kitchen.json", "{\"items\":[{\"name\":\"lamp\",\"node\":[\"lamp\"]}," + string.Join(",", copies) + "]}");

        scene.Load(Play);

        Assert.Contains(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("3 record(s) name an authored object an earlier record already named", StringComparison.Ordinal));
    }

    /// <summary>Two overlapping receivers of one name: a drop goes to the front one; the back one is where the test's cup was left.</summary>
    private static CoreScene Furnished(World world, out ProbeEntity front, out ProbeEntity back)
    {
        CoreScene scene = CoreScene.Create(world);
        front = scene.Receiver("Shelf", ID.GROUNDSURFACE, new Vector3(0f, 0f, 1f), new Vector2(8f, 2f), takes: true);
        back = scene.Receiver("Shelf", ID.GROUNDSURFACE, new Vector3(0f, 0f, 2f), new Vector2(8f, 2f), takes: true);
        return scene;
    }

    private static string Record(string guid, string pos, string? more = null) =>
        "{\"name\":\"x\",\"guid\":\"" + guid + "\",\"pos\":" + pos + (more is null ? string.Empty : "," + more) + "}";
}
