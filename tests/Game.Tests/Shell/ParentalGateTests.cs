/*
 * Drives a parental gate through its public presses, exits and the Escape key, and checks what it
 * answers and when. Each behavioural test gets its gate from the Gate helper, which asks for 3 and
 * 7, so "37" is the right entry and "12" a wrong one. The helper's list receives each callback
 * call, so comparing it with a one-element list also proves that no second answer came. Time moves
 * only through world.Step, which makes the frame counts part of the expectations.
 */
using System.Numerics;
using PlayIsles.Engine;
using Core;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Game.Tests.SceneFlow;
using QuabPlugin.UI.Parentalgate;

namespace PlayIsles.Game.Tests.Shell;

public sealed class ParentalGateTests
{
    [Theory]
    [InlineData(3, 7, "37", "THREE  SEVEN")]
    [InlineData(0, 8, "08", "ZERO  EIGHT")]
    public void The_question_spells_the_numbers_and_the_answer_is_their_digits(int num1, int num2, string answer, string question)
    {
        Assert.Equal(answer, ParentalGate.AnswerFor(num1, num2));
        // The two number words are separated by two spaces, and the comparison is exact.
        Assert.Equal(question, ParentalGate.QuestionFor(num1, num2));
    }

    [Fact]
    public void The_right_digits_turn_green_and_answer_true_once_about_a_second_after_the_last_digit()
    {
        using var world = GameTestWorld.Create();
        (ParentalGate gate, List<bool> answers) = Gate(world);

        gate.ButtonPressed("3");
        gate.ButtonPressed("7");
        // The answer takes two waits of 31 frames: after the first the entry is already green but
        // nothing has been reported, and after the second the callback has run and the gate's node
        // is gone.
        world.Step(31);
        Assert.Equal(gate.passedColor, Expect.NotNull(gate.answerText).Color);
        Assert.Empty(answers);
        world.Step(31);

        Assert.Equal([true], answers);
        Assert.False(gate.Node);
    }

    [Fact]
    public void A_wrong_entry_turns_red_shakes_for_26_frames_clears_and_lets_the_player_try_again_while_presses_during_the_check_are_ignored()
    {
        using var world = GameTestWorld.Create();
        (ParentalGate gate, List<bool> answers) = Gate(world);
        Color before = Expect.NotNull(gate.answerText).Color;
        UiRect rect = Expect.NotNull(gate.answerText.Rect);
        Vector2 rest = rect.AnchoredPosition;

        gate.ButtonPressed("1");
        gate.ButtonPressed("2");
        // Two digits complete an entry and start the check, so this third press must be dropped
        // and typed stays "12".
        gate.ButtonPressed("3");
        Assert.Equal("12", gate.typed);
        world.Step(31);
        Assert.Equal(gate.wrongColor, gate.answerText.Color);
        // A set keeps only distinct X positions, so the frames spent at rest collapse into one
        // value. Thirty samples of a 26-frame shake therefore give a count near 26, and the range
        // leaves room for repeated offsets and the rest position.
        var shaken = new HashSet<float>();
        for (int frame = 0; frame < 30; frame++)
        {
            shaken.Add(rect.AnchoredPosition.X);
            world.Step();
        }

        Assert.InRange(shaken.Count, 24, 27);
        world.Step(30);
        Assert.Equal(rest, rect.AnchoredPosition);
        Assert.Equal(before, gate.answerText.Color);
        Assert.Equal(string.Empty, gate.answerText.Text);
        Assert.False(gate.IsChecking);

        // The same gate must accept a fresh entry after the reset, which proves that the ignored
        // and wrong digits left nothing behind.
        gate.ButtonPressed("3");
        gate.ButtonPressed("7");
        world.Step(62);
        Assert.Equal([true], answers);
    }

    public static TheoryData<string, bool> SecondAnswers => new()
    {
        { "exit, digits, exit", false },
        { "digits, exit while green", false },
        { "digits, exit after answering", true },
    };

    [Theory]
    [MemberData(nameof(SecondAnswers))]
    public void The_first_answer_wins_and_everything_after_it_is_ignored(string sequence, bool expected)
    {
        using var world = GameTestWorld.Create();
        (ParentalGate gate, List<bool> answers) = Gate(world);
        switch (sequence)
        {
            case "exit, digits, exit":
                gate.Exit();
                gate.ButtonPressed("3");
                gate.ButtonPressed("7");
                gate.Exit();
                break;
            // At 35 frames the entry is already green but the answer, due by frame 62, is still
            // pending, so the exit wins with false.
            case "digits, exit while green":
                gate.ButtonPressed("3");
                gate.ButtonPressed("7");
                world.Step(35);
                gate.Exit();
                break;
            default:
                gate.ButtonPressed("3");
                gate.ButtonPressed("7");
                // Here the full 62 frames pass first, so true has been delivered before Exit is
                // called.
                world.Step(62);
                gate.Exit();
                break;
        }

        // Waiting longer than a whole check gives a pending answer time to arrive, so a late
        // second one would show up in the list.
        world.Step(90);

        Assert.Equal([expected], answers);
        Assert.True(gate.IsAnswered);
        Assert.False(gate.Node);
    }

    [Theory]
    [InlineData(new[] { "12", "12", "12" }, false)]
    [InlineData(new[] { "12", "45", "37" }, true)]
    public void The_third_wrong_entry_in_a_row_closes_the_gate_answering_false(string[] entries, bool expected)
    {
        using var world = GameTestWorld.Create();
        (ParentalGate gate, List<bool> answers) = Gate(world);

        foreach (string entry in entries)
        {
            // Checked before each entry, this shows that two wrong entries leave the gate open and
            // only the third settles it.
            Assert.False(gate.IsAnswered);
            // Both digits go in as one press, which is enough to start the check.
            gate.ButtonPressed(entry);
            world.StepUntil(() => !gate.IsChecking, "the entry to be checked");
        }

        Assert.Equal([expected], answers);
        Assert.False(gate.Node);
    }

    [Fact]
    public void The_back_key_while_the_gate_stands_closes_the_gate_answering_false_and_reaches_nothing_behind_it()
    {
        using var fixture = new SceneFlowFixture();
        World world = fixture.World;
        (ParentalGate gate, List<bool> answers) = Gate(world);

        // The key is released again so that the later press counts as a new one.
        world.Input.PressKey(Key.Escape);
        world.Step();
        world.Input.ReleaseKey(Key.Escape);
        world.Step();

        Assert.Equal([false], answers);
        Assert.False(gate.Node);
        Assert.DoesNotContain(world.Native.Calls, static c => c.Method == "showDialog");
        Assert.Equal(GameManager_2.HomeScreenName, fixture.ActiveScene);

        // With the gate gone the key is the game's again: on the home screen it asks about leaving.
        world.Input.PressKey(Key.Escape);
        world.Step();
        Assert.Single(world.Native.Calls, static c => c.Method == "showDialog");
    }

    /// <summary>
    /// Builds a gate with its label on a child node, asks 3 and 7, and steps once so the gate is
    /// running before the test touches it. The label is assigned before Ask.
    /// </summary>
    internal static (ParentalGate Gate, List<bool> Answers) Gate(World world)
    {
        SceneNode root = world.CreateNode("Gate");
        root.AddComponent<Canvas>();
        ParentalGate gate = root.AddComponent<ParentalGate>();
        SceneNode answer = world.CreateNode("Answer", root);
        answer.AddComponent<UiRect>();
        gate.answerText = answer.AddComponent<Label>();
        var answers = new List<bool>();
        gate.Ask(3, 7, answers.Add);
        world.Step();
        return (gate, answers);
    }
}
