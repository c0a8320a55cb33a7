/*
 * Checks that holders write their contents into their own JSON record and rebuild them from it.
 * One theory runs the same round trip for each kind of holder: a cup is restored from a template,
 * put into the holder, saved, and read into a second holder of that kind. The Holder helper hides
 * the differences between the kinds by returning both the entity and the node its contents hang
 * under.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>Holders of the world whose contents are saved with them, since the scene writes nothing below an object.</summary>
public sealed class HolderRecordTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one has its own bundle, which
    /// Dispose releases afterwards.
    /// </summary>
    private readonly FurnitureBundle bundle = new();

    public void Dispose() => bundle.Dispose();

    /// <summary>A holder of the kind named, and the node what it holds lies under.</summary>
    private static (IEntity Holder, SceneNode Under) Holder(FurnitureScene scene, string kind)
    {
        Vector3 at = new(0f, 1f, 20f);
        Vector2 size = new(2f, 2f);
        switch (kind)
        {
            case "gramophone":
                IOGramophone gramophone = scene.Add<IOGramophone>("Gramophone", at, size);
                return (gramophone, gramophone.Node);
            case "record shelf":
                IOCDHolder shelf = scene.Add<IOCDHolder>("Record Shelf", at, size);
                return (shelf, shelf.Node);
            case "tray":
                IOGifts tray = scene.Add<IOGifts>("Tray", at, size);
                return (tray, tray.Node);
            case "stand":
                IOGiftsHolder stand = scene.Add<IOGiftsHolder>("Stand", at, size);
                return (stand, stand.Node);
            case "small machine":
                IOWM small = scene.Add<IOWM>("Small Machine", at, size);
                return (small, small.Node);
            // "washing machine" lands here. It differs from the other kinds: the machine is the
            // entity that writes the record, but its contents hang under the node of its inner
            // drum, so that node is returned.
            default:
                IOWashingMachine machine = scene.Add<IOWashingMachine>("Washing Machine", at, size, configure: m =>
                    m.holder = scene.Add<IEClothsHolder>("Drum", at, new Vector2(1f, 1f), m.Node));
                return (machine, Expect.NotNull(machine.holder).Node);
        }
    }

    [Theory]
    [InlineData("gramophone")]
    [InlineData("record shelf")]
    [InlineData("tray")]
    [InlineData("stand")]
    [InlineData("small machine")]
    [InlineData("washing machine")]
    public void What_a_holder_holds_is_written_with_it_hidden_or_not_and_comes_back_once_in_place_of_what_it_held(string kind)
    {
        using World world = GameTestWorld.Create();
        bundle.Write(world);
        // Opened before anything is restored, since the cup is looked up by GUID among the
        // bundle's templates.
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        (IEntity holder, SceneNode under) = Holder(scene, kind);
        var place = new Vector3(0.1f, 1.2f, 19.9f);
        IObject held = Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = FurnitureBundle.GuidOf(FurnitureBundle.Cup), ["pos"] = new JsonArray(place.X, place.Y, place.Z) }));
        // The entity and the node are given separately, because for the washing machine they
        // belong to different objects.
        held.SetParent(holder, under);
        // Both machines get their cup hidden before saving. The record must list it even so; a
        // search of active nodes alone would lose it.
        if (kind.EndsWith("machine", StringComparison.Ordinal))
        {
            held.Node.SetActive(false);
        }

        var record = (JsonObject)Expect.NotNull(holder.ToJSON(null));
        Assert.Equal(holder.Name, Expect.NotNull(record["name"]).GetValue<string>());
        Assert.Single(Expect.NotNull(record[RecordKeys.Children]).AsArray());

        (IEntity again, SceneNode againUnder) = Holder(FurnitureScene.Create(world), kind);
        // The record is read twice on purpose: the second reading must replace what the first one
        // made, not add to it. Parsing the text afresh gives each reading its own JSON tree.
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        again.FromJSON(JsonNode.Parse(record.ToJsonString()));
        world.Step();
        // Inactive objects are searched too, so a hidden leftover would be counted, and the parent
        // check leaves out anything nested deeper.
        IObject back = Assert.Single(againUnder.GetComponentsInChildren<IObject>(includeInactive: true), o => o.Node.Parent == againUnder);
        Assert.Equal(FurnitureBundle.Cup, back.Name);
        // The cup comes back visible even where it was hidden when saved.
        Assert.True(back.Node.ActiveSelf);
        Assert.Equal(place, back.Position);

        // An entry whose template does not exist is logged by its GUID, and reading the record
        // does not throw.
        Expect.NotNull(record[RecordKeys.Children]).AsArray().Add(new JsonObject { ["guid"] = "no-such-template" });
        again.FromJSON(record);
        Assert.Contains(world.Log.Lines, static l => l.Message == "no-such-template Not Found");
    }
}
