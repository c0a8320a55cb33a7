/*
 * Drives the rating prompts and the feedback form by taps and checks what each choice answers,
 * opens or posts. The star dialog is reached either by letting the play timer run out or directly
 * through OpenStars, whose callback collects the answers in a list. Feedback goes to a local HTTP
 * server that records each body and replies with a status the test can change. Opening the store
 * and sending feedback both wait behind the parental gate, which PassGateByTaps answers. xUnit
 * builds a new instance for each test, so server, posts and status start fresh each time.
 */
using System.Net;
using System.Text;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.UI;
using QuabPlugin.UI.Parentalgate;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped rate-us dialogs and feedback form, driven by taps the way a player answers them.</summary>
[LongRunning]
public sealed class RateUsContentTests : IDisposable
{
    private const string Store = "https://store.example/playisles";
    private readonly LocalHttpServer server = new();
    private readonly List<string> posts = [];
    /// <summary>
    /// Starts at 500 so that the first post fails; the feedback test switches it to 200 before
    /// sending again. The handler can run on another thread, hence the Volatile reads and writes.
    /// </summary>
    private int status = 500;

    public RateUsContentTests() =>
        server.Route("/feedback", async context =>
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            // The body is stored before the reply goes out, so once the form has its answer the
            // post is already in the list.
            lock (posts)
            {
                posts.Add(body);
            }

            await LocalHttpServer.Respond(context, Volatile.Read(ref status), Encoding.UTF8.GetBytes("thanks"), "text/plain");
        });

    public void Dispose() => server.Dispose();

    [Fact]
    public void After_180_seconds_of_play_a_held_finger_keeps_the_prompt_away_until_lifted_and_three_tapped_stars_end_the_timer_with_the_count_at_zero()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        World world = content.World;
        LovingTheGame timer = Expect.NotNull(world.FindFirst<LovingTheGame>(includeInactive: true));
        // The timer does not count from the first frame, so the seconds stepped below are measured
        // from the moment it starts.
        content.StepWhile(() => !timer.IsCounting, maxFrames: 600);

        StepSeconds(world, 170f);
        // The finger goes down at 170 seconds, before the prompt is due, and stays for 30 more. At
        // about 200 seconds the time is past timeToDisplay and only the touch holds the dialog
        // back.
        TouchExtensions.Finger finger = world.Touch(3).At(20f, 20f).Hold();
        StepSeconds(world, 30f);
        Assert.True(timer.time >= timer.timeToDisplay);
        Assert.Null(world.FindFirst<RateUs>());

        finger.Release();
        // Lifting the finger does not show the dialog at once: it must still be absent after 1.4
        // seconds and present after 1.6.
        StepSeconds(world, 1.4f);
        Assert.Null(world.FindFirst<RateUs>());
        StepSeconds(world, 0.2f);
        RateUs dialog = Expect.NotNull(world.FindFirst<RateUs>());
        Assert.NotNull(dialog);
        Assert.True(GameManager_2.Instance.isRateUsDialogPopped);
        Assert.Equal("Enjoying " + world.App.ProductName + "?", Expect.NotNull(dialog.title).Text);

        content.TapUi(Star(dialog, 3));
        Assert.Equal(3, dialog.starsGiven);
        Assert.Equal(dialog.enabledColor, Expect.NotNull(dialog.submitText).Color);
        Assert.Equal(dialog.enabledColor, Expect.NotNull(dialog.laterText).Color);
        content.TapUi(Expect.NotNull(dialog.submit).Node);
        world.Step();

        Assert.Null(world.FindFirst<RateUs>());
        // The fallback of 5 makes this strict: a missing COUNT would read as 5 and fail, so a zero
        // must really have been stored.
        Assert.Equal(0, world.Preferences.GetInt("COUNT", 5));
        Assert.Equal(0, world.Preferences.GetInt(LovingTheGame.RATE_THE_APP, 0));
        // Inactive objects are searched too, so the timer has to be gone and not merely switched
        // off.
        Assert.Null(world.FindFirst<LovingTheGame>(includeInactive: true));
        Assert.Empty(world.App.OpenedUrls);
    }

    [Fact]
    public void Later_puts_the_star_dialog_away_before_any_star_is_tapped_and_answers_nothing()
    {
        using var content = new ContentWorld();
        content.Start();
        var answers = new List<bool>();
        RateUs dialog = OpenStars(content, answers);
        // Later works from the start, unlike submit, which stays disabled until a star is tapped.
        Assert.True(Expect.NotNull(dialog.later).Interactable);
        Assert.Equal(dialog.enabledColor, Expect.NotNull(dialog.laterText).Color);

        content.TapUi(dialog.later.Node);
        content.World.Step();

        Assert.False(dialog.Node.ActiveInHierarchy);
        Assert.Empty(answers);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void Tapped_stars_fill_up_to_the_one_tapped_and_submit_opens_the_store_only_from_four(int stars, bool rated)
    {
        using var content = new ContentWorld();
        content.Start();
        QuabPluginConfig.Use(new QuabPluginSettings { APP_STORE_URL = Store });
        var answers = new List<bool>();
        RateUs dialog = OpenStars(content, answers);
        Assert.False(Expect.NotNull(dialog.submit).Interactable);

        content.TapUi(Star(dialog, stars));
        Assert.True(dialog.submit.Interactable);
        // The expected row is built from the tapped number: for 3 it is three rated sprites, then
        // two hollow ones.
        Assert.Equal(
            Enumerable.Range(1, 5).Select(i => i <= stars ? dialog.ratedStar : dialog.hollowStar),
            dialog.stars.Select(static s => s.Sprite));
        content.TapUi(dialog.submit.Node);
        content.World.Step();
        // Submitting never opens the store directly. With 5 stars even the answer waits for the
        // gate; with 3 there is no gate and false is answered straight away.
        Assert.Empty(content.World.App.OpenedUrls);
        if (rated)
        {
            Assert.Empty(answers);
            PassGateByTaps(content);
        }

        Assert.Equal([rated], answers);
        Assert.Equal(rated ? [Store] : [], content.World.App.OpenedUrls);
    }

    [Fact]
    public void The_feedback_link_opens_the_form_which_keeps_its_text_after_a_500_and_closes_after_a_200()
    {
        using var content = new ContentWorld();
        content.Start();
        QuabPluginConfig.Use(new QuabPluginSettings { FEEDBACK_URL = server.Url("/feedback"), FEEDBACK_MAIL = "parents@playisles.example" });
        World world = content.World;
        var answers = new List<bool>();
        RateUs dialog = OpenStars(content, answers);

        content.TapUi(Below(dialog.Node, "Card/Feedback"));
        world.Step();
        // Choosing feedback already counts as a "no" to rating, before anything is written or
        // sent.
        Assert.Equal([false], answers);
        Feedback form = Expect.NotNull(world.FindFirst<Feedback>());
        InputField field = Expect.NotNull(form.feedback);
        Assert.True(Expect.NotNull(field.Placeholder).Enabled);
        content.TapUi(field.Node);
        world.Input.TypeText("More frogs please");
        world.Step();
        Assert.Equal("More frogs please", field.Text);
        // The shown text carries a caret at its end while the field has focus; the field's own
        // Text must stay free of it, since that is what gets sent.
        Assert.Equal("More frogs please|", Expect.NotNull(field.TextComponent).Text);
        Assert.False(field.Placeholder.Enabled);

        content.TapUi(Expect.NotNull(form.send).Node);
        // Send is disabled while the gate is up, and nothing may reach the server until the gate
        // is passed.
        Assert.False(form.send.Interactable);
        Assert.Empty(posts);
        PassGateByTaps(content);
        // The request returning to null marks the reply as handled. After the 500 the form must
        // still exist, with its text kept and send enabled for another try.
        world.StepUntil(() => form.request is null, "the feedback post to be answered", maxFrames: 40);
        Assert.True(form.Node);
        Assert.Equal("More frogs please", field.Text);
        Assert.True(form.send.Interactable);

        // Changed before the second tap so that the retry meets the new status. The retry has to
        // pass the gate again.
        Volatile.Write(ref status, 200);
        content.TapUi(form.send.Node);
        PassGateByTaps(content);
        world.StepUntil(() => !form.Node, "the feedback form to close", maxFrames: 40);
        Assert.Equal(2, posts.Count);
        // Splits the second, accepted body into its form fields. Values are decoded only after
        // splitting, so an encoded & or = inside the message cannot break a field apart.
        Dictionary<string, string> fields = posts[1].Split('&').Select(static p => p.Split('=')).ToDictionary(static p => p[0], static p => WebUtility.UrlDecode(p[1]));
        Assert.Equal("parents@playisles.example", fields["mail"]);
        Assert.Equal(Feedback.Message("More frogs please"), fields["message"]);
    }

    [Fact]
    public void The_simple_rate_dialog_labels_its_two_buttons_in_order_and_its_rate_button_answers_true()
    {
        using var content = new ContentWorld();
        content.Start();
        var answers = new List<bool>();
        Expect.NotNull(Expect.NotNull(PluginManager.Instance).UI).ShowRateUsDialog(answers.Add, requestNative: false);
        RateUsDialog dialog = Expect.NotNull(content.World.FindFirst<RateUsDialog>());

        Assert.Equal("OK", Expect.NotNull(Below(dialog.Node, "Card/Rate/Text").GetComponent<Label>()).Text);
        Assert.Equal("Later", Expect.NotNull(Below(dialog.Node, "Card/Later/Text").GetComponent<Label>()).Text);
        // Gives the dialog time to reach full scale before its button is tapped.
        content.World.Step(52);
        Assert.Equal(1f, Expect.NotNull(dialog.rateUsDialog).LocalScale.X);
        content.TapUi(Below(dialog.Node, "Card/Rate"));
        content.World.Step();

        Assert.Equal([true], answers);
        Assert.Null(content.World.FindFirst<RateUsDialog>());
    }

    /// <summary>Taps the open gate's digits and waits out its green.</summary>
    private static void PassGateByTaps(ContentWorld content)
    {
        // Exactly one gate must be open. The digits are read from the gate's own answer, and after
        // 65 frames it must have removed itself, so callers can go on to check what it let
        // through.
        ParentalGate gate = Assert.Single(content.World.FindAll<ParentalGate>());
        content.World.Step();
        StartToPlayEndToEndTests.TypeDigits(content, gate, gate.answer);
        content.World.Step(65);
        Assert.Empty(content.World.FindAll<ParentalGate>());
    }

    private static RateUs OpenStars(ContentWorld content, List<bool> answers)
    {
        Expect.NotNull(Expect.NotNull(PluginManager.Instance).UI).ShowRateUsWithFeedback(answers.Add);
        content.World.Step();
        return Expect.NotNull(content.World.FindFirst<RateUs>());
    }

    /// <summary>
    /// Star nodes are named from 1, whereas dialog.stars is counted from 0, so star 3 is the third
    /// entry in that list.
    /// </summary>
    private static SceneNode Star(RateUs dialog, int number) => Below(dialog.Node, "Card/Stars/" + number);

    private static SceneNode Below(SceneNode root, string path) => ContentWorld.Below(root, path);

    /// <summary>
    /// Rounds up to whole frames, so the wait is not cut short: at a delta of 0.03, 0.2 seconds is
    /// 6.67 frames and becomes 7 steps.
    /// </summary>
    private static void StepSeconds(World world, float seconds) => world.Step((int)MathF.Ceiling(seconds / world.Clock.Delta));
}
