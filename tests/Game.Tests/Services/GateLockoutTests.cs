/*
 * Checks the waiting time that a parental gate imposes after wrong answers. Tests open gates
 * through the UIManager, type entries with ButtonPressed and step the world so that checks and
 * waits run on its clock. The count of wrong entries and the length of the wait outlast a single
 * gate, so the order in which gates are opened, closed and answered matters. Results are gathered
 * in a list, where true stands for a gate passed.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using QuabPlugin;
using QuabPlugin.UI;
using QuabPlugin.UI.Parentalgate;

namespace PlayIsles.Game.Tests.Services;

/// <summary>A gate closed on wrong answers makes the next ones wait, longer each time, until a right answer.</summary>
public sealed class GateLockoutTests
{
    [Fact]
    public void Each_gate_closed_on_wrong_answers_makes_the_next_wait_longer_and_a_right_answer_starts_over()
    {
        using var world = GameTestWorld.Create();
        UIManager ui = Expect.NotNull(ServicesFixture.Root(world).UI);
        world.Step();
        var answers = new List<bool>();

        // The wait doubles with each gate closed on wrong answers. By the next round the wait has
        // run out, so the new gate takes entries at once.
        foreach (float wait in new[] { 30f, 60f, 120f })
        {
            ParentalGate gate = Open(world, ui, answers);
            Assert.False(gate.IsWaiting);
            CloseOnWrongAnswers(world, gate);

            // Opened again at once, the gate shows that a grown-up is needed and takes no digit.
            gate = Open(world, ui, answers);
            Assert.True(gate.IsWaiting);
            // Even the right answer is ignored while the gate waits: the typed text stays empty.
            gate.ButtonPressed(gate.answer);
            Assert.Equal(string.Empty, gate.typed);
            // The two steps bracket the end of the wait: for 30 seconds the gate still waits at 29
            // and is free at 30.1.
            ServicesFixture.StepSeconds(world, wait - 1f);
            Assert.True(gate.IsWaiting);
            ServicesFixture.StepSeconds(world, 1.1f);
            Assert.False(gate.IsWaiting);
            gate.Exit();
            world.Step();
        }

        ParentalGate right = Open(world, ui, answers);
        right.ButtonPressed(right.answer);
        world.StepUntil(() => right.IsAnswered, "the right answer");
        ParentalGate next = Open(world, ui, answers);
        CloseOnWrongAnswers(world, next);
        // The right answer has reset the series, so this closing costs 30 seconds again and not
        // the 240 that a further doubling would give.
        ServicesFixture.StepSeconds(world, 30.1f);
        Assert.False(Open(world, ui, answers).IsWaiting);
        Assert.Equal(1, answers.Count(static a => a));
    }

    [Fact]
    public void Leaving_a_gate_after_two_wrong_entries_is_no_way_round_the_count()
    {
        using var world = GameTestWorld.Create();
        UIManager ui = Expect.NotNull(ServicesFixture.Root(world).UI);
        world.Step();
        var answers = new List<bool>();

        // Two wrong entries here and one in the second gate make three. The third closes the
        // second gate and makes the one after it wait, so leaving does not clear the count.
        ParentalGate first = Open(world, ui, answers);
        TypeWrong(world, first);
        TypeWrong(world, first);
        first.Exit();
        world.Step();
        ParentalGate second = Open(world, ui, answers);
        TypeWrong(world, second);

        Assert.True(second.IsAnswered);
        Assert.True(Open(world, ui, answers).IsWaiting);
    }

    [Fact]
    public void Two_hundred_random_openings_with_random_taps_pass_the_gate_at_most_once()
    {
        using var world = GameTestWorld.Create();
        UIManager ui = Expect.NotNull(ServicesFixture.Root(world).UI);
        world.Step();
        // A fixed seed gives the same openings and taps on each run, so a failure can be repeated.
        var random = new Random(20261219);
        var answers = new List<bool>();

        for (int opening = 0; opening < 200; opening++)
        {
            ParentalGate gate = Open(world, ui, answers);
            int taps = random.Next(0, 12);
            // Tapping stops once the gate is answered, whether passed or closed on wrong entries.
            for (int tap = 0; tap < taps && !gate.IsAnswered; tap++)
            {
                gate.ButtonPressed(random.Next(0, 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
                world.Step(random.Next(1, 40));
            }

            world.Step(120);
            // An answered gate is already finished, so only one still open is left by hand before
            // the next opening.
            if (!gate.IsAnswered)
            {
                gate.Exit();
            }

            world.Step(random.Next(1, 60 * 20));
        }

        Assert.InRange(answers.Count(static a => a), 0, 1);
    }

    private static ParentalGate Open(World world, UIManager ui, List<bool> answers)
    {
        // Both outcomes go into the same list, so a test can count passes over many gates. The
        // step lets the gate appear before it is looked up.
        ui.PassGate(() => answers.Add(true), () => answers.Add(false));
        world.Step();
        return Expect.NotNull(world.FindFirst<ParentalGate>());
    }

    private static void CloseOnWrongAnswers(World world, ParentalGate gate)
    {
        for (int entry = 0; entry < GateLockout.WrongEntriesPerGate; entry++)
        {
            TypeWrong(world, gate);
        }

        // IsAnswered also becomes true when the gate closes on wrong entries, so it does not mean
        // that the gate was passed.
        Assert.True(gate.IsAnswered);
        world.Step();
    }

    private static void TypeWrong(World world, ParentalGate gate)
    {
        // The wrong entry is "00", or "11" when "00" happens to be the answer. Waiting for the
        // check to end keeps the next entry from arriving during it.
        gate.ButtonPressed(gate.answer == "00" ? "11" : "00");
        world.StepUntil(() => !gate.IsChecking, "the wrong entry to be checked");
    }
}
