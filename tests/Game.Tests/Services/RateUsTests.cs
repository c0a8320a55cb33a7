/*
 * Tests the rate-us prompt and the feedback form that belong to the services root. The first class
 * steps a world through the timer that counts play time, the pause before the prompt appears, and
 * what each star rating does to the store link, the count and the timer. The second posts feedback
 * to a loopback server and checks failure, retry, refusal and the offline case. Both drive the
 * gate through ServicesFixture, and time passes only when a test steps the world.
 */
using System.Net;
using System.Text;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using QuabPlugin;
using QuabPlugin.UI;

namespace PlayIsles.Game.Tests.Services;

public sealed class RateUsTests
{
    [Fact]
    public void A_finger_held_at_the_full_time_delays_the_prompt_until_it_has_been_lifted_a_second_and_a_half()
    {
        using var world = GameTestWorld.Create();
        world.Preferences.SetInt("CONSENT_AGREEMENT", 1);
        ServicesFixture.Root(world);
        GameManager_2 manager = GameManager_2.Instance;
        InteractiveScene scene = InteractiveScene.Build(world);
        scene.GoLive();
        world.Step();
        LovingTheGame timer = Expect.NotNull(world.FindFirst<LovingTheGame>(includeInactive: true));
        Assert.Same(scene.System, timer.interactiveSystem);

        timer.tryShowDialog();
        // The second call must not restart the timer or make it run twice as fast; after 179
        // seconds the time still reads about 179.
        timer.tryShowDialog();
        ServicesFixture.StepSeconds(world, 179f);
        Assert.InRange(timer.time, 178.9f, 179.1f);
        TouchExtensions.Finger finger = world.Touch(0).At(640f, 360f).Hold();
        // This takes the clock past 180 seconds, yet the prompt must wait while the finger is
        // down.
        ServicesFixture.StepSeconds(world, 10f);
        Assert.Null(world.FindFirst<RateUs>());
        Assert.False(manager.isRateUsDialogPopped);

        // A finger that goes down again in the pause (to take something) starts the pause over.
        finger.Release();
        ServicesFixture.StepSeconds(world, 1f);
        finger = world.Touch(0).At(640f, 360f).Hold();
        // The finger was up for one second and is down for another. Counted together they would
        // exceed 1.5 seconds, so a missing prompt shows that the pause does not run on under a
        // touch.
        ServicesFixture.StepSeconds(world, 1f);
        Assert.Null(world.FindFirst<RateUs>());

        finger.Release();
        // 1.4 seconds is just short of the 1.5 second pause, and the 0.2 seconds that follow cross
        // it. The narrow window pins the length of the pause from both sides.
        ServicesFixture.StepSeconds(world, 1.4f);
        Assert.Null(world.FindFirst<RateUs>());
        ServicesFixture.StepSeconds(world, 0.2f);

        RateUs dialog = Expect.NotNull(world.FindFirst<RateUs>());
        Assert.NotNull(dialog);
        Assert.True(manager.isRateUsDialogPopped);
        Assert.Equal("Enjoying " + world.App.ProductName + "?", Expect.NotNull(dialog.title).Text);
        Assert.Equal("OK", Expect.NotNull(dialog.submitText).Text);
        Assert.Equal("Later", Expect.NotNull(dialog.laterText).Text);
    }

    /// <summary>
    /// Stopping the timer caps its time at 150 seconds: 179 falls back to 150, while 100 is below
    /// the cap and stays.
    /// </summary>
    [Theory]
    [InlineData(179f, 150f)]
    [InlineData(100f, 100f)]
    public void Leaving_the_game_scenes_keeps_the_time_capped_and_the_prompt_comes_after_the_rest(float played, float kept)
    {
        using var world = GameTestWorld.Create();
        ServicesFixture.Root(world);
        LovingTheGame timer = Expect.NotNull(world.FindFirst<LovingTheGame>(includeInactive: true));
        timer.tryShowDialog();
        ServicesFixture.StepSeconds(world, played);

        timer.StopTimer();
        Assert.InRange(timer.time, kept - 0.1f, kept + 0.1f);
        // A minute passes while the timer is stopped, and the time must not move.
        ServicesFixture.StepSeconds(world, 60f);
        Assert.InRange(timer.time, kept - 0.1f, kept + 0.1f);

        timer.tryShowDialog();
        // Steps through what is left up to 180 seconds plus 1.4 seconds of the pause. From 150
        // that is 31.4 seconds, from 100 it is 81.4, and in both cases the prompt is still 0.1
        // seconds away.
        ServicesFixture.StepSeconds(world, 180f - timer.time + 1.4f);
        Assert.Null(world.FindFirst<RateUs>());
        ServicesFixture.StepSeconds(world, 0.2f);
        Assert.NotNull(world.FindFirst<RateUs>());
    }

    /// <summary>
    /// The star is a zero-based index, so 3 means four stars, and -1 stands for no star chosen. The
    /// rows cover no answer, three stars, four stars past the gate, and five stars with the gate
    /// left.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(2, false, false)]
    [InlineData(3, true, true)]
    [InlineData(4, false, false)]
    public void Submit_opens_the_store_only_for_four_stars_or_more_past_the_gate_and_the_answer_ends_the_timer(int star, bool passGate, bool rated)
    {
        using var world = GameTestWorld.Create();
        QuabPluginConfig.Use(new QuabPluginSettings { APP_STORE_URL = "https://store.example/playisles" });
        ServicesFixture.Root(world);
        // A start value other than zero makes it visible below whether the answer cleared the
        // count or left it alone.
        GameManager_2.Count = 3;
        LovingTheGame timer = Expect.NotNull(world.FindFirst<LovingTheGame>(includeInactive: true));
        // Starting at the full time leaves just the 1.5 second pause to wait for, so 1.6 seconds
        // of steps bring up the dialog.
        timer.time = 180f;
        timer.tryShowDialog();
        ServicesFixture.StepSeconds(world, 1.6f);
        RateUs dialog = Expect.NotNull(world.FindFirst<RateUs>());

        dialog.Star(star);
        Assert.Equal(star >= 0, Expect.NotNull(dialog.submit).Interactable);
        dialog.Submit();
        world.Step();
        Assert.False(dialog.Node);
        Assert.Equal(star >= 3, ServicesFixture.GateIsOpen(world));
        Assert.Empty(world.App.OpenedUrls);
        if (star >= 3)
        {
            // The dialog is already gone, but the timer has to stay until the gate has been
            // answered or left.
            Assert.True(timer.Node);
            if (passGate)
            {
                ServicesFixture.PassGate(world);
            }
            else
            {
                ServicesFixture.LeaveGate(world);
            }

            world.Step();
        }

        Assert.False(timer.Node);
        Assert.Equal(rated, LovingTheGame.IsRated);
        // Only the rated case keeps the count of 3. Too few stars, no star or a gate that was left
        // set it to 0.
        Assert.Equal(rated ? 3 : 0, GameManager_2.Count);
        Assert.Equal(rated ? ["https://store.example/playisles"] : [], world.App.OpenedUrls);
    }

    [Fact]
    public void Three_stars_set_the_count_to_zero_so_no_timer_runs_in_this_run()
    {
        using var world = GameTestWorld.Create();
        ServicesFixture.Root(world);
        LovingTheGame timer = Expect.NotNull(world.FindFirst<LovingTheGame>(includeInactive: true));
        timer.time = 180f;
        timer.tryShowDialog();
        ServicesFixture.StepSeconds(world, 1.6f);
        RateUs dialog = Expect.NotNull(world.FindFirst<RateUs>());
        dialog.Star(2);
        // Index 2 is the third star, so the number given is one more than the index.
        Assert.Equal(3, dialog.starsGiven);
        Assert.Equal(dialog.enabledColor, Expect.NotNull(dialog.submitText).Color);

        dialog.Submit();
        world.Step();

        Assert.Equal(0, GameManager_2.Count);
        Assert.Equal(0, world.Preferences.GetInt(LovingTheGame.RATE_THE_APP, 0));
        Assert.Null(world.FindFirst<LovingTheGame>(includeInactive: true));
        // A new timer stands in for a later visit in the same run. With the count at 0 its
        // tryShowDialog must not start counting.
        var fresh = world.CreateNode("LovingTheGame").AddComponent<LovingTheGame>();
        fresh.tryShowDialog();
        Assert.False(fresh.IsCounting);
    }

    [Fact]
    public void The_simple_rate_dialog_reaches_full_scale_after_51_frames()
    {
        // At progress 0 the easing gives the start value 0.5, and at progress 1 exactly the end
        // value 1, with no remainder from the elastic swing.
        Assert.Equal(0.5f, RateUsDialog.EaseOutElastic(0.5f, 1f, 0f));
        Assert.Equal(1f, RateUsDialog.EaseOutElastic(0.5f, 1f, 1f));
        using var world = GameTestWorld.Create();
        SceneNode node = world.CreateNode("Rate");
        RateUsDialog dialog = node.AddComponent<RateUsDialog>();
        dialog.rateUsDialog = world.CreateNode("Panel", node);
        world.Step(50);
        // After 50 frames the scale must not be exactly 1; the next frame has to land on it
        // exactly, since both checks compare without a tolerance.
        Assert.NotEqual(1f, dialog.rateUsDialog.LocalScale.X);
        world.Step();
        Assert.Equal(new System.Numerics.Vector3(1f), dialog.rateUsDialog.LocalScale);
    }
}

/// <summary>
/// Runs the feedback form against a loopback server that records each posted body and answers with
/// a status the test can change. The server starts out failing with 500.
/// </summary>
public sealed class FeedbackTests : IDisposable
{
    private readonly LocalHttpServer server = new();
    private readonly List<string> bodies = [];
    private int status = 500;

    public FeedbackTests() =>
        server.Route("/feedback", async context =>
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            // The handler can run on another thread than the test, so the list is guarded here and
            // the status is read and written through Volatile.
            lock (bodies)
            {
                bodies.Add(body);
            }

            await LocalHttpServer.Respond(context, Volatile.Read(ref status), Encoding.UTF8.GetBytes("ok"), "text/plain");
        });

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_failed_post_keeps_the_form_with_its_text_and_a_second_send_that_succeeds_closes_it()
    {
        using var world = GameTestWorld.Create();
        QuabPluginConfig.Use(new QuabPluginSettings { FEEDBACK_URL = server.Url("/feedback"), FEEDBACK_MAIL = "parents@playisles.example" });
        PluginManager root = ServicesFixture.Root(world);
        Expect.NotNull(root.UI).ShowFeedbackDialog();
        Feedback form = Expect.NotNull(world.FindFirst<Feedback>());
        Expect.NotNull(form.send).Interactable = true;

        form.Send();
        // The form's text is still empty, so this send must leave the button enabled and post
        // nothing; the count of two bodies further down confirms it.
        Assert.True(form.send.Interactable);
        Expect.NotNull(form.feedback).Text = "The frog hat is great";
        form.Send();
        // With text present the button is disabled as soon as sending starts, while the gate is
        // still open.
        Assert.False(form.send.Interactable);
        ServicesFixture.PassGate(world);
        world.StepUntil(() => form.request is null, "the feedback post to be answered", maxFrames: 40);

        Assert.True(form.Node);
        Assert.Equal("The frog hat is great", form.feedback.Text);
        Assert.True(form.send.Interactable);
        Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Warning && l.Message.StartsWith("The feedback could not be sent", StringComparison.Ordinal));

        // From here the server answers 200, so the same form with the same text can be sent again
        // and should close.
        Volatile.Write(ref status, 200);
        form.Send();
        ServicesFixture.PassGate(world);
        world.StepUntil(() => !form.Node, "the feedback form to close", maxFrames: 40);

        Assert.Equal(2, bodies.Count);
        // Splits the form-encoded body into pairs before decoding the values, because an ampersand
        // or equals sign inside the message is still escaped at that point.
        Dictionary<string, string> fields = bodies[1].Split('&').Select(static p => p.Split('=')).ToDictionary(static p => p[0], static p => WebUtility.UrlDecode(p[1]));
        Assert.Equal("parents@playisles.example", fields["mail"]);
        Assert.Equal(Feedback.Message("The frog hat is great"), fields["message"]);
        Assert.StartsWith("The frog hat is great\n\n\nApp Name - ", fields["message"], StringComparison.Ordinal);
        Assert.EndsWith(" MB\nProcessor Type - Headless CPU\nGraphics Device Name - Headless GPU\nGraphics Memory Size - 1024 MB", fields["message"], StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty address means the test server's own address is used, so that row fails at the gate
    /// alone. The other row has a plain http address and is refused before any gate opens.
    /// </summary>
    [Theory]
    [InlineData("gate left", "")]
    [InlineData("plain http", "http://feedback.example/form")]
    public void Feedback_is_sent_only_past_the_gate_and_only_to_an_https_address(string refusal, string address)
    {
        using var world = GameTestWorld.Create();
        QuabPluginConfig.Use(new QuabPluginSettings { FEEDBACK_URL = address.Length > 0 ? address : server.Url("/feedback"), FEEDBACK_MAIL = "parents@playisles.example" });
        PluginManager root = ServicesFixture.Root(world);
        Expect.NotNull(root.UI).ShowFeedbackDialog();
        Feedback form = Expect.NotNull(world.FindFirst<Feedback>());
        Expect.NotNull(form.send).Interactable = true;
        Expect.NotNull(form.feedback).Text = "Hello";

        form.Send();
        // A second send while the first waits at the gate must not open another one; the check
        // below finds a single gate.
        form.Send();
        if (refusal == "gate left")
        {
            Assert.Single(world.FindAll<QuabPlugin.UI.Parentalgate.ParentalGate>());
            ServicesFixture.LeaveGate(world);
        }
        else
        {
            Assert.False(ServicesFixture.GateIsOpen(world));
            Assert.Contains(world.Log.Lines, static l => l.Message.Contains("is not an https address: nothing is sent", StringComparison.Ordinal));
        }

        world.Step(10);
        Assert.Null(form.request);
        Assert.Empty(bodies);
        Assert.True(form.Node);
        // After either refusal the form is still there and its button works again, so the parent
        // can retry.
        Assert.True(form.send.Interactable);
    }

    [Fact]
    public void Without_a_network_the_feedback_button_answers_false_and_opens_no_form()
    {
        using var world = GameTestWorld.Create(GameTestWorld.Options with { Device = new DeviceOptions { InternetReachability = NetworkReachability.NotReachable } });
        PluginManager root = ServicesFixture.Root(world);
        var answers = new List<bool>();
        Expect.NotNull(root.UI).ShowRateUsWithFeedback(answers.Add);
        RateUs dialog = Expect.NotNull(world.FindFirst<RateUs>());

        dialog.Feedback();
        world.Step();

        // The callback is answered exactly once, with false, and the rate dialog closes without a
        // form taking its place.
        Assert.Equal([false], answers);
        Assert.Null(world.FindFirst<Feedback>());
        Assert.False(dialog.Node);
    }
}
