/*
 * Checks what the configuration passed to Load decides: which handler runs, whether the authored
 * scene is shown and which scene file is read. The handler test swaps in journaling handlers and
 * reads the order of their steps, while the other two look at the scene after loading.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Core;

public class LoadSequenceTests
{
    /// <summary>
    /// With both flags set, create mode wins. The play handler's loaded step runs in create mode as
    /// well, but just the chosen handler initialises entities and is entered. Without a true flag
    /// there is no handler and no step.
    /// </summary>
    [Theory]
    [InlineData("{\"createMode\": true, \"playMode\": true}", "create", "create.init shelf|play.loaded|create.loaded|create.enter")]
    [InlineData("{\"createMode\": true}", "create", "create.init shelf|play.loaded|create.loaded|create.enter")]
    [InlineData("{\"createMode\": false, \"playMode\": true}", "play", "play.init shelf|play.loaded|play.enter")]
    [InlineData("{\"playMode\": false}", "none", "")]
    [InlineData("{}", "none", "")]
    public void The_configuration_picks_the_handler_and_the_play_step_always_runs_first(string config, string handler, string steps)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world, static s =>
        {
            // Both handlers write to the scene's journal, which puts their steps into one common
            // order.
            s.System.gameplay = new JournalPlayHandler { journal = s.Journal };
            s.System.creator = new JournalCreateHandler { journal = s.Journal };
            s.AddEntity<ProbeEntity>("shelf", new Vector3(0f, -2f, 1f), Vector2.One).kind = ID.GROUNDSURFACE;
        });

        scene.Load((JsonObject)Expect.NotNull(JsonNode.Parse(config)));

        Assert.Equal(handler == "create", scene.System.IsCreateMode);
        Assert.Equal(handler == "play", scene.System.IsPlayMode);
        Assert.Equal(handler == "none", scene.System.ISystemHandler is null);
        // The case without steps needs its own branch, as Split returns at least one element.
        string[] expected = steps.Length == 0 ? [] : steps.Split('|');
        Assert.Equal(expected, scene.Journal.Where(static e => e.StartsWith("play.", StringComparison.Ordinal) || e.StartsWith("create.", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The value of export does not matter, so even false shows the scene, whereas "exported" is a
    /// different key.
    /// </summary>
    [Theory]
    [InlineData("{\"export\": false}", true)]
    [InlineData("{\"export\": \"yes\"}", true)]
    [InlineData("{\"exported\": true}", false)]
    public void Only_the_presence_of_export_shows_the_authored_scene(string config, bool shown)
    {
        using World world = CoreWorld.Create();
        CoreScene scene = CoreScene.Create(world, static s => s.Root.Child("Scene"));
        SceneNode authored = Expect.NotNull(scene.Root.FindChild("Scene"));
        Assert.False(authored.ActiveSelf);

        scene.Load((JsonObject)Expect.NotNull(JsonNode.Parse(config)));

        Assert.Equal(shown, authored.ActiveSelf);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("   ", ".json")]
    [InlineData(" kitchen\t", "kitchen.json")]
    public void The_scene_id_names_the_scene_file_trimmed_and_without_one_no_file_is_read(string? sceneId, string? file)
    {
        using World world = CoreWorld.Create();
        world.OpenBundle();
        string record = "{\"items\":[{\"name\":\"Cup\",\"guid\":\"" + Catalogue.CupGuid + "\",\"pos\":[1,2,0]}]}";
        // Without an id a file is still written, under ".json", so reading it by mistake would
        // produce a cup. The blank id, trimmed to nothing, does read that file.
        StorageManager.Write(file ?? ".json", record);
        CoreScene scene = CoreScene.Create(world);
        var config = new JsonObject { ["playMode"] = true };
        if (sceneId is not null)
        {
            config["sceneId"] = sceneId;
        }

        scene.Load(config);

        Assert.Equal(file is null ? 0 : 1, scene.Root.GetComponentsInChildren<Trinket>().Count);
        Assert.Equal(sceneId?.Trim(), scene.System.sceneId);
    }
}
