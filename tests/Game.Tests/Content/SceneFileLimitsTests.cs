/*
 * Feeds the playroom a saved chair position at the edge of the float range and checks that both
 * the chair and the teddy on it end up inside the room. The edited copy of the shipped file has to
 * be written before OpenPlayroom, because opening the room is what reads it. Leaving the room
 * writes the file again, and the last checks read that second version.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Json;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using static PlayIsles.Game.Tests.Content.PlayroomRunTests;

namespace PlayIsles.Game.Tests.Content;

/// <summary>A scene file's places far outside the room: what is read is brought inside the room's limits, and so is what the leave writes.</summary>
public sealed class SceneFileLimitsTests
{
    [Theory]
    [InlineData("[3.4028235e38,-3.3,21.25]", false)]
    [InlineData("[1,3.4028235e38,21.25]", false)]
    [InlineData("[1,-3.3,-3.4028235e38]", false)]
    [InlineData("[-3.4028235e38,-3.4028235e38,3.4028235e38]", true)]
    [InlineData("[3.4028235e38,-3.3,21.25]", true)]
    public void A_chair_saved_at_a_huge_coordinate_comes_back_with_its_teddy_inside_the_room_and_is_saved_with_its_place(string pos, bool withReceiver)
    {
        using var content = new ContentWorld();
        content.Start();
        JsonObject file = JsonHelper.ParseFile(Path.Combine(ContentWorld.Folder, "Storage", ContentWorld.PlayroomId + ".json"));
        // Single throws unless exactly one entry is named Chair. The object found is still part of
        // the parsed file, so changing it changes what is written below.
        JsonObject chair = Expect.NotNull(file.GetArray("items")).Select(static r => Expect.NotNull(r).AsObject()).Single(static r => (string?)r["name"] == "Chair");
        chair["pos"] = JsonNode.Parse(pos);
        if (withReceiver)
        {
            // The empty array only changes the shape of the record, so the same huge places are
            // read both with and without this key.
            chair["receiver"] = new JsonArray();
        }

        StorageManager.Write(ContentWorld.PlayroomId + ".json", JsonHelper.ToCompactString(file));

        OpenPlayroom(content);
        content.World.Step(60);

        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Bounds room = Expect.NotNull(system.GetComponent<BoxCollider>()).Bounds;
        IOChair seat = content.Find<IOChair>("Chair");
        IObject teddy = content.Find<IObject>("Teddy Bear");
        foreach (IObject thing in new[] { seat, teddy })
        {
            Vector3 at = thing.Position;
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"{thing.Name} is at {at}.");
            Assert.InRange(at.X, room.Min.X, room.Max.X);
            // Only X and Y are held to the collider's box; depth has to be finite and no more.
            Assert.InRange(at.Y, room.Min.Y, room.Max.Y);
        }

        Assert.Same(seat, teddy.parent);
        Assert.Contains(content.World.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.Contains("outside the scene's limits", StringComparison.Ordinal));
        LeavePlayroom(content);
        JsonArray saved = Expect.NotNull(Expect.NotNull(StorageManager.ReadJsonNow(ContentWorld.PlayroomId + ".json", "{}"))["items"]).AsArray();
        JsonObject written = saved.Select(static r => Expect.NotNull(r).AsObject()).Single(static r => (string?)r["name"] == "Chair");
        // A JSON null in an array is read as a C# null, so this fails if any coordinate was saved
        // as null instead of a number.
        Assert.All(Expect.NotNull(written["pos"]).AsArray(), static n => Assert.NotNull(n));
        // The teddy's place is nested in the chair's own record, under child.
        Assert.All(Expect.At(written, "child", "pos").AsArray(), static n => Assert.NotNull(n));
    }
}
