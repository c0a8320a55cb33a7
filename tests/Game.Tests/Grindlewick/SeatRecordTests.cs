/*
 * Sends a seat's contents through JSON and back for six kinds of seat. A cup is put on a seat in
 * one world and the seat's record is taken; a seat of the same kind in a second world then reads
 * it and must hold exactly one cup. The bundle is written from the first world and opened in both,
 * before Cup asks the loader for its template.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Lorvik.Cadrith;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>Seats write what sits on them now and seat it again through their own handler when the scene comes back.</summary>
public sealed class SeatRecordTests : IDisposable
{
    private readonly FurnitureBundle bundle = new();

    public void Dispose() => bundle.Dispose();

    public static TheoryData<string> Seats => ["bench", "trampoline", "boat seat", "dino chair", "boat", "toilet"];

    [Theory]
    [MemberData(nameof(Seats))]
    public void A_seat_saves_what_sits_on_it_and_seats_it_again_once(string kind)
    {
        JsonNode? record;
        // This world is disposed before the second is made, also on the early return, so the
        // second test half starts from the record and the bundle alone.
        using (World first = GameTestWorld.Create())
        {
            bundle.Write(first);
            bundle.Open(first);
            FurnitureScene room = FurnitureScene.Create(first);
            IObject seat = Seat(room, kind);
            IObject cup = Cup(room);
            // The handler runs for each kind because it stands left of the ||; for the two
            // character seats either answer passes.
            Assert.True(seat.OnHandleInteractee(cup) || kind is "boat seat" or "boat");
            room.Settle(cup);
            record = seat.ToJSON(null);
            if (kind is "boat seat" or "boat")
            {
                // These seats take characters only, which the character files bring back: nothing is named.
                Assert.Null((record as JsonObject)?["child"]);
                return;
            }

            cup.SetParent(null, null);
            Assert.DoesNotContain("\"guid-CUP\"", seat.ToJSON(null)?.ToJsonString() ?? string.Empty, StringComparison.Ordinal);
        }

        using World second = GameTestWorld.Create();
        bundle.Open(second);
        FurnitureScene again = FurnitureScene.Create(second);
        IObject restored = Seat(again, kind);

        restored.FromJSON(record);
        // Sixty steps leave time for a second, late seating to show up as a second child.
        again.World.Step(60);

        // Child nodes without an IObject yield null, which OfType drops, so the seat's own plain
        // nodes do not count.
        IObject seated = Assert.Single(restored.Node.Children.Select(static n => n.GetComponent<IObject>()).OfType<IObject>());
        Assert.Equal(FurnitureBundle.GuidOf(FurnitureBundle.Cup), seated.prefabGuid);
        Assert.Same(restored, seated.parent);
    }

    private static IObject Seat(FurnitureScene room, string kind)
    {
        Vector3 at = new(0f, -2.5f, 20f);
        Vector2 size = new(2f, 1f);
        // The last arm takes any name not listed above it, so a new entry in Seats needs its own
        // arm here.
        return kind switch
        {
            "bench" => room.Add<IOBench>("Bench", at, size),
            "trampoline" => room.Add<IETrampoline>("Trampoline", at, size),
            "boat seat" => room.Add<IOBoatSit>("Seat", at, size),
            "dino chair" => room.Add<IOChairDino>("DinoChair", at, size),
            "boat" => room.Add<IOBoat>("Boat", at, size),
            _ => room.Add<SpaceToilet>("Toilet", at, size),
        };
    }

    private static IObject Cup(FurnitureScene room)
    {
        IObject source = Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<IObject>(FurnitureBundle.GuidOf(FurnitureBundle.Cup)));
        IObject made = room.World.Instantiate(source, room.Root, new Vector3(0f, -1.8f, -45f));
        made.Node.Name = FurnitureBundle.Cup;
        made.SetISystem(room.System);
        return made;
    }
}
