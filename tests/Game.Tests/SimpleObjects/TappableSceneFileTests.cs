using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.SimpleObjects;

public sealed class TappableSceneFileTests : IDisposable
{
    private static readonly JsonObject Hall = new() { ["playMode"] = true, ["sceneId"] = "hall" };
    private static readonly Vector2 CurtainPoint = new(-3f, 0f);
    private static readonly Vector2 LampPoint = new(3f, 0f);

    private readonly PropsData data = new("click", "hum");

    public void Dispose() => data.Dispose();

    [Fact]
    public void The_states_of_a_placed_lamp_and_of_the_scenes_own_curtain_are_saved_and_back_on_the_next_visit()
    {
        JsonObject saved;
        using (World first = data.CreateWorld())
        {
            PropsScene scene = Hall_with_a_curtain(first);
            scene.Load((JsonObject)Hall.DeepClone());
            IOSimpleTap lamp = (IOSimpleTap)Expect.NotNull(scene.System.GenerateIObject(new JsonObject { ["guid"] = PropsData.LampGuid, ["pos"] = new JsonArray(3, 0, 0) }));
            first.Step(20);
            scene.Tap(LampPoint);
            scene.Tap(LampPoint);
            scene.Tap(CurtainPoint);
            scene.System.SaveAll();
            saved = (JsonObject)Expect.NotNull(JsonNode.Parse(Expect.NotNull(StorageManager.ReadNow("hall.json"))));
            Assert.Equal(2, lamp.CurrentState);
        }

        JsonArray items = Expect.NotNull(saved["items"]).AsArray();
        Assert.Equal("{\"name\":\"Curtain\",\"state\":\"1\",\"node\":[\"Curtain\"]}", JsonHelper.ToCompactString(items[0]));
        JsonObject lampRecord = Expect.NotNull(items[1]).AsObject();
        Assert.Equal(["name", "guid", "path", "pos", "rot", "state", "receiver"], lampRecord.Select(p => p.Key));
        Assert.Equal(("Lamp", PropsData.LampGuid, PropsData.LampPath, "2"), (
            Expect.NotNull(lampRecord["name"]).GetValue<string>(), Expect.NotNull(lampRecord["guid"]).GetValue<string>(), Expect.NotNull(lampRecord["path"]).GetValue<string>(), Expect.NotNull(lampRecord["state"]).GetValue<string>()));

        using World second = data.CreateWorld();
        PropsScene again = Hall_with_a_curtain(second);
        again.Load((JsonObject)Hall.DeepClone());

        IOSimpleTap curtain = Expect.NotNull(Expect.NotNull(again.Root.FindChild("Curtain")).GetComponent<IOSimpleTap>());
        IOSimpleTap restored = Assert.Single(again.Root.GetComponentsInChildren<IOSimpleTap>(), t => t.Name == "Lamp");
        Assert.Equal(2, restored.CurrentState);
        Assert.Equal([false, false, true], restored.States.Select(n => n.ActiveSelf));
        Assert.Equal(3f, restored.Position.X, 4);
        Assert.Equal(1, curtain.CurrentState);
        Assert.Equal([false, true], curtain.States.Select(n => n.ActiveSelf));
        Assert.False(second.Log.Contains("Not found"));
    }

    [Fact]
    public void A_record_without_a_guid_that_no_authored_object_claims_is_still_skipped_with_its_log_lines()
    {
        using (World first = data.CreateWorld())
        {
            StorageManager.Write("hall.json", "{\"items\":[{\"name\":\"Curtain\",\"state\":\"1\"},{\"name\":\"Curtain\",\"state\":\"1\"},{\"name\":\"Blind\",\"state\":\"1\"}]}");
        }

        using World world = data.CreateWorld();
        PropsScene scene = Hall_with_a_curtain(world);
        scene.Load((JsonObject)Hall.DeepClone());

        Assert.Equal(1, Expect.NotNull(Expect.NotNull(scene.Root.FindChild("Curtain")).GetComponent<IOSimpleTap>()).CurrentState);
        Assert.Equal(2, world.Log.Lines.Count(e => e.Message.Contains(" Not found ", StringComparison.Ordinal)));
    }

    private static PropsScene Hall_with_a_curtain(World world) =>
        PropsScene.Create(world, s => s.AddSwitch("Curtain", new Vector3(-3f, 0f, 0f), "Shut", "Drawn"));
}
