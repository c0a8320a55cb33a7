/*
 * Puts a cup in each hand of one character in the shipped playroom and compares the cups' turn
 * about Z with what the posture calls for. The same holder stands, then sits, then sleeps, so
 * every stage depends on the hands filled at the start still holding their cups. AssertTurned
 * makes the comparison after 30 steps of settling, and only the last stage passes it the body's
 * own angle.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// What a kid or a grown-up holds stands upright in either hand, standing and seated, turned only by
/// its own rest point (mirrored in the left hand); lying, it lies along the sleeper's body.
/// </summary>
public sealed class HeldUprightTests
{
    private const string AuntMeiGuid = "97b110dae3ee692ccd1f9bd21d809a15";

    [Theory]
    [InlineData(PlayroomCharacterTests.KidGuid, 0f)]
    [InlineData(AuntMeiGuid, 0f)]
    [InlineData(PlayroomCharacterTests.KidGuid, 30f)]
    public void Cups_in_both_hands_stand_upright_standing_and_seated_and_lie_along_the_sleeper(string character, float restTurn)
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        CharacterBehaviour holder = content.BringIn<CharacterBehaviour>(character, new Vector3(-1.5f, -2.4f, 17.5f));
        // The playroom must hold at least two objects named Cup, because the loop below takes one
        // for each hand by index.
        IOSimple[] cups = [.. content.World.FindAll<IOSimple>().Where(static o => o.Name == "Cup")];
        // False sorts before true, so the right hand comes first and the left second.
        CharacterHand[] hands = [.. holder.parts.OfType<CharacterHand>().OrderBy(static h => h.isLeftHand)];
        Assert.Equal(2, hands.Length);
        using (content.World.Enter())
        {
            for (int i = 0; i < hands.Length; i++)
            {
                if (restTurn != 0f)
                {
                    RestPoint rest = cups[i].Node.AddComponent<RestPoint>();
                    rest.restPoint = new Vector2(0.1f, -0.1f);
                    rest.rotationInDegrees = restTurn;
                }

                Assert.True(hands[i].OnHandleInteractee(cups[i]));
            }
        }

        content.World.Step(30);
        AssertTurned(hands, restTurn, "standing");

        // The shipped teddy sits on the chair, which refuses a sitter while it holds something.
        IObject teddy = content.Find<IObject>("Teddy Bear");
        teddy.SetParent(null, null);
        teddy.Position = new Vector3(-4f, -4f, 6f);
        holder.SimulateInteractionWith(content.Find<IOChair>("Chair"));
        content.World.Step(30);
        // Without this check a holder the chair refused would still stand with upright cups, and
        // the seated comparison would pass without a sitter.
        Assert.Equal(CharacterState.SIT, holder.CurrentStateName);
        AssertTurned(hands, restTurn, "seated");

        holder.SimulateInteractionWith(content.Find<IEBed>("Bed"));
        content.World.Step(30);
        Assert.Equal(CharacterState.SLEEP, holder.CurrentStateName);
        float body = Expect.NotNull(holder.Node.FindChild("Rig/Body_Transform")).EulerAngles.Z;
        // The absolute value accepts a sleeper lying to either side, at about 90 or -90 degrees.
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(0f, body)), 80f, 100f);
        AssertTurned(hands, restTurn, "lying", along: body);
    }

    private static void AssertTurned(CharacterHand[] hands, float restTurn, string posture, float along = 0f)
    {
        Assert.All(hands, hand =>
        {
            IObject held = Expect.NotNull(hand.Held);
            // With a rest turn of 30 the right hand expects 30 and the left -30; with the body
            // lying at 90 they expect 120 and 60.
            float expected = along + (hand.isLeftHand ? -restTurn : restTurn);
            float off = Mathx.DeltaAngle(expected, held.Node.EulerAngles.Z);
            Assert.True(MathF.Abs(off) < 1f, $"{posture}, the {(hand.isLeftHand ? "left" : "right")} hand holds {held.Name} at {held.Node.EulerAngles.Z}°, not {expected}°.");
        });
    }
}
