/*
 * Lets one character go over the pony's saddle at each offset in ChildHand.Drops and requires
 * every drop to end seated. Pony, rider and floor point are shared by all the drops, so the loop
 * undoes each ride before the next. Misses are gathered as text and asserted once after the loop,
 * so a single run reports the whole set of bad offsets.
 */
using System.Numerics;
using Core.Entities.Character_2;
using Core.Entities.FourLegged;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The playroom's pony takes a rider as a child lets one go over its saddle.</summary>
public sealed class PonyRiderTests
{
    private const string PonyGuid = "a9c4e2f0b7d14c3a8e5f6a7b8c9d0e11";
    private const string RiderGuid = "89c8e3f7be99f319befd25269e0a5b91";

    [Fact]
    public void A_character_let_go_over_the_saddle_or_a_unit_above_it_rides_the_pony()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        FourLeggedBehaviour pony = content.BringIn<FourLeggedBehaviour>(PonyGuid, new Vector3(-1.5f, -3.8f, 12f));
        var floor = new Vector3(-5f, -3.8f, 12f);
        CharacterBehaviour rider = content.BringIn<CharacterBehaviour>(RiderGuid, floor);
        SceneNode saddle = Expect.NotNull(pony.Node.FindChild("Rig/Body/Saddle"));
        var misses = new List<string>();
        foreach ((float across, float above) in ChildHand.Drops)
        {
            ChildHand.DropOver(content, rider, saddle, across, above);
            if (rider.parent is not FourLeggedBackSeat || rider.CurrentStateName != CharacterState.SIT)
            {
                misses.Add($"{across} across, {above} above: {(rider.parent == null ? "loose" : "on " + rider.parent.Name)} at {rider.Position}, {rider.CurrentStateName}");
            }

            // Takes the rider off the seat and back to the floor, then steps 90 frames; otherwise
            // the next drop would start from a rider already seated and prove nothing.
            using (content.World.Enter())
            {
                rider.SetParent(null);
                rider.Position = floor;
                rider.OnReleased();
            }

            content.World.Step(90);
        }

        Assert.True(misses.Count == 0, "The character let go over the saddle does not ride:\n" + string.Join("\n", misses));
    }
}
