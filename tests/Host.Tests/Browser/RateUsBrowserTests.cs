/*
 * Exercises the plugin's rating dialogs as a player would, with taps and typing in the page, while
 * reading the results from the game's world. Each test starts its own host, waits for the home
 * screen and opens a dialog through the PluginManager's UI. Dialog and Form look the open dialog
 * and form up afresh at each use, so the steps must keep exactly one of each open while they are
 * used. Screenshots are taken along the way as artifacts.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using QuabPlugin;
using QuabPlugin.UI;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The shipped rate-us dialogs and feedback form on the page, answered by taps and typing.</summary>
[Collection(BrowserCollectionA.Name)]
public sealed class RateUsBrowserTests(SharedChromium chromium)
{
    private const int Width = 1280;
    private const int Height = 720;

    [BrowserFact]
    public async Task The_star_dialog_fills_the_tapped_stars_and_its_feedback_link_opens_a_form_that_shows_what_is_typed()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await host.WaitForSceneAsync("HomeScreen");
        // Runs through the host's frames, like the other calls that touch game state, rather than
        // straight from the test's own thread.
        await host.Frames.InvokeAsync(static _ => Expect.NotNull(Expect.NotNull(PluginManager.Instance).UI).ShowRateUsWithFeedback(null));
        await BrowserArtifacts.ShootAsync(host, browser, "rate-us.png");

        // The stars are indexed from 0, so tapping stars[3], the fourth, must give 4.
        await SceneTouches.TapPageUntilAsync(host, browser, world => SceneTouches.UiPagePoint(Dialog(world).stars[3].Node), world => Dialog(world).starsGiven == 4, "four stars");
        await BrowserArtifacts.ShootAsync(host, browser, "rate-us-stars.png");

        // The condition counts forms rather than calling Form, which would throw while none is
        // open yet.
        await SceneTouches.TapPageUntilAsync(
            host, browser, world => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(Dialog(world).Node.FindChild("Card")).FindChild("Feedback"))), static world => world.FindAll<Feedback>().Count == 1, "the feedback form");
        // Keystrokes go to whatever has the focus, so typing may only begin once the game's field
        // reports that it is focused.
        await SceneTouches.TapPageUntilAsync(
            host, browser, world => SceneTouches.UiPagePoint(Expect.NotNull(Form(world).feedback).Node), static world => Expect.NotNull(Form(world).feedback).IsFocused, "the text field to take the typing");
        await browser.Page.Keyboard.TypeAsync("More frogs please");
        // Read from the game's field, not the page, so this shows that the keys reached the world,
        // in order and complete.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Expect.NotNull(Form(world).feedback).Text == "More frogs please"), "the typed text");
        await BrowserArtifacts.ShootAsync(host, browser, "feedback.png");

        await SceneTouches.TapPageUntilAsync(
            host, browser, world => SceneTouches.UiPagePoint(Expect.NotNull(Expect.NotNull(Form(world).Node.FindChild("Card")).FindChild("Close"))), static world => world.FindAll<Feedback>().Count == 0, "the form to close");
        await host.Frames.InvokeAsync(static _ => Expect.NotNull(Expect.NotNull(PluginManager.Instance).UI).ShowRateUsDialog(null, requestNative: false));
        // The dialog's scale is still changing as it opens; waiting for exactly 1 keeps the
        // screenshot from catching it half grown.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => Expect.NotNull(world.FindAll<RateUsDialog>().Single().rateUsDialog).LocalScale.X == 1f), "the rate dialog to open fully");
        await BrowserArtifacts.ShootAsync(host, browser, "rate-simple.png");
    }

    /// <summary>
    /// No star is tapped first, so Later must close the dialog while the rating is still empty.
    /// </summary>
    [BrowserFact]
    public async Task Later_puts_the_star_dialog_away_with_one_tap_before_any_star()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await host.WaitForSceneAsync("HomeScreen");
        await host.Frames.InvokeAsync(static _ => Expect.NotNull(Expect.NotNull(PluginManager.Instance).UI).ShowRateUsWithFeedback(null));
        await SceneTouches.TapPageUntilAsync(
            host, browser, world => SceneTouches.UiPagePoint(Expect.NotNull(Dialog(world).later).Node), static world => world.FindAll<RateUs>().Count == 0, "Later to put the dialog away");
    }

    /// <summary>
    /// Throws when no dialog or more than one is open, so a second dialog left behind would fail
    /// the test rather than be tapped by chance.
    /// </summary>
    private static RateUs Dialog(World world) => world.FindAll<RateUs>().Single();

    private static Feedback Form(World world) => world.FindAll<Feedback>().Single();
}
