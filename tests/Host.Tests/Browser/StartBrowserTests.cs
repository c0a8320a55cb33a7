/*
 * Plays the home screen's consent dialog, settings and parental gate by touch in a real page,
 * checking the outcome in the world, on disk or in the page. Each test starts its own host, opens
 * a page on the shared browser, and waits for the world's screen to match the page and for
 * HomeScreen before it taps. World state is read through host.Frames, where Named and Key find an
 * element and UiPoint turns it into a page point. TapAsync then presses and lifts there, and
 * returns only after the world has run on, so taps can follow one another directly.
 */
using System.Numerics;
using Microsoft.Playwright;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin.UI.ConsentDemo;
using QuabPlugin;
using QuabPlugin.UI.Parentalgate;

namespace PlayIsles.Host.Tests.Browser;

/// <summary>The first start in the page: the consent dialog, the home screen, and a link that opens only once the parental gate is passed by taps.</summary>
[Collection(BrowserCollectionI.Name)]
public sealed class StartBrowserTests(SharedChromium chromium)
{
    /// <summary>
    /// Sizes both the page and the screen the world is expected to reach; UiPoint's results are
    /// page pixels only while the two agree.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    private const string ParentsLink = "https://playisles.example/parents";

    [BrowserFact]
    public async Task The_consent_is_given_by_taps_and_the_gate_drawn_on_the_home_screen_opens_the_link_once_its_digits_are_tapped()
    {
        // Only this test passes fresh and waits for the consent dialog; the other two go straight
        // to the settings button.
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") }, fresh: true);
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        // Links the game opens are kept by the page instead of loaded: nothing here leaves the machine.
        await browser.Page.AddInitScriptAsync("window.openedLinks = []; window.open = (url) => { window.openedLinks.push(url); return {}; };");
        // An init script runs only in documents loaded after it was added, so the navigation has
        // to follow it, or window.open would not be replaced in the game's page.
        await browser.Page.GotoAsync(host.Address.ToString());
        // Taps before this point could land wrong, because UiPoint flips y with the height of the
        // world's screen.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await host.WaitForSceneAsync("HomeScreen");

        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<ConsentDialog>().Count == 1), "the consent dialog");
        await BrowserArtifacts.ShootAsync(host, browser, "consent.png");
        await TapAsync(host, browser, world => UiPoint(Expect.NotNull(world.FindAll<ConsentDialog>().Single().privacyPolicy).Node));
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Expect.NotNull(world.FindAll<ConsentDialog>().Single().privacyPolicy).IsOn), "the agreement to be ticked");
        await TapAsync(host, browser, world => UiPoint(Expect.NotNull(world.FindAll<ConsentDialog>().Single().confirmButton).Node));
        // Inactive dialogs are counted too, so one that is merely hidden does not pass as closed.
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<ConsentDialog>(includeInactive: true).Count == 0), "the consent dialog to close");
        Assert.True(await host.Frames.InvokeAsync(static world => world.Preferences.HasKey(ConsentDialog.CONSENT_AGREEMENT)));
        await BrowserArtifacts.ShootAsync(host, browser, "home.png");

        await TapAsync(host, browser, world => UiPoint(Named(world, "Settings Button")));
        await BrowserArtifacts.ShootAsync(host, browser, "settings.png");
        await TapAsync(host, browser, world => UiPoint(Named(world, "Parents")));
        // The answer is null while no gate is found and may be empty at first, so the wait goes on
        // until there is text. The digits to tap are read from the gate itself, not fixed in the
        // test.
        string? answer = await Eventually.Until(
            () => host.Frames.InvokeAsync(world => world.FindAll<ParentalGate>().SingleOrDefault()?.answer),
            static a => !string.IsNullOrEmpty(a),
            "the parental gate");
        await BrowserArtifacts.ShootAsync(host, browser, "gate.png");

        foreach (char digit in Expect.NotNull(answer))
        {
            await TapAsync(host, browser, world => UiPoint(Key(world, digit)));
        }

        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.FindAll<ParentalGate>().Count == 0), "the gate to close");
        // The wait ends at the first link or more; the comparison after it then demands exactly
        // one link, with exactly this address.
        string[] opened = await Eventually.Until(() => browser.Page.EvaluateAsync<string[]>("() => window.openedLinks"), static l => l.Length > 0, "the link to open");
        Assert.Equal([ParentsLink], opened);

        await TapAsync(host, browser, world => UiPoint(Named(world, "Close")));
        await TapAsync(host, browser, world => UiPoint(Named(world, "Credits Button")));
        await host.WaitForSceneAsync("Credits");
        await BrowserArtifacts.ShootAsync(host, browser, "credits.png");
    }

    [BrowserFact]
    public async Task Reset_in_the_settings_erases_only_once_a_grown_up_has_passed_the_gate()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await host.WaitForSceneAsync("HomeScreen");
        // Plants a file in the world's own storage folder so that the reset has something to
        // erase; the path is returned because the later checks look at the disk directly.
        string saved = await host.Frames.InvokeAsync(static world =>
        {
            string path = Path.Combine(world.PersistentDataPath, "Storage", "Reset.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "{\"items\":[]}");
            return path;
        });

        await TapAsync(host, browser, world => UiPoint(Named(world, "Settings Button")));
        await TapAsync(host, browser, world => UiPoint(Named(world, "Reset")));
        await TapAsync(host, browser, world => UiPoint(Named(world, "Confirm")));
        string? answer = await Eventually.Until(
            () => host.Frames.InvokeAsync(world => world.FindAll<ParentalGate>().SingleOrDefault()?.answer),
            static a => !string.IsNullOrEmpty(a),
            "the parental gate before the reset");
        await BrowserArtifacts.ShootAsync(host, browser, "reset-gate.png");
        // Confirm has been tapped and the gate is up, yet the file must still exist: this shows
        // that confirming alone erases nothing.
        Assert.True(File.Exists(saved));

        foreach (char digit in Expect.NotNull(answer))
        {
            await TapAsync(host, browser, world => UiPoint(Key(world, digit)));
        }

        // The file is polled because the erasing may come some frames after the last digit's tap
        // has ended.
        await Eventually.Until(() => Task.FromResult(!File.Exists(saved)), "the reset to erase the saved scenes");
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<UiRect>().Any(static r => r.Name == "All Clean")), "the reset to say it is done");
    }

    [BrowserFact]
    public async Task A_gate_opened_during_a_lockout_shows_that_a_grown_up_is_needed_and_takes_no_digit()
    {
        await using RunningHost host = await RunningHost.StartAsync(new HostOptions { ContentPath = Path.Combine(AppContext.BaseDirectory, "content") });
        await using BrowserSession browser = await chromium.OpenAsync(Width, Height);
        await browser.Page.GotoAsync(host.Address.ToString());
        await Eventually.Until(() => host.Frames.InvokeAsync(world => Screen.GetSize(world) == new Vector2(Width, Height)), "the world's screen to follow the page's size");
        await host.WaitForSceneAsync("HomeScreen");
        // The lockout is brought on before any gate exists, by reporting a whole gate's worth of
        // wrong entries at the world's current time, so the gate opened below meets it already
        // running.
        await host.Frames.InvokeAsync(static world =>
        {
            GateLockout lockout = Expect.NotNull(Expect.NotNull(PluginManager.Instance).UI).GateLockout;
            for (int entry = 0; entry < GateLockout.WrongEntriesPerGate; entry++)
            {
                lockout.WrongEntry(world.Clock.TimeAsDouble);
            }
        });

        await TapAsync(host, browser, world => UiPoint(Named(world, "Settings Button")));
        await TapAsync(host, browser, world => UiPoint(Named(world, "Parents")));
        // A missing gate gives null, which does not match the pattern, so this waits for the gate
        // to appear as well as for its waiting state.
        await Eventually.Until(() => host.Frames.InvokeAsync(static world => world.FindAll<ParentalGate>().SingleOrDefault() is { IsWaiting: true }), "the gate to wait");
        await SceneTouches.FramesAsync(host, 2);
        await BrowserArtifacts.ShootAsync(host, browser, "gate-waiting.png");
        // With no digit key found in the world, there is nothing a tap could enter.
        Assert.Empty(await host.Frames.InvokeAsync(static world => world.FindAll<PGButton>()));
    }

    /// <summary>
    /// Throws unless exactly one element found has the name, so a duplicate or missing one fails
    /// the test instead of tapping a wrong place.
    /// </summary>
    private static SceneNode Named(World world, string name) => world.FindAll<UiRect>().Single(r => r.Name == name).Node;

    /// <summary>
    /// Looks the digit up by node name under the gate's Card and Keys, so '7' gives the child named
    /// "7"; a missing step fails in Expect.NotNull.
    /// </summary>
    private static SceneNode Key(World world, char digit)
    {
        ParentalGate gate = world.FindAll<ParentalGate>().Single();
        return Expect.NotNull(Expect.NotNull(Expect.NotNull(gate.Node.FindChild("Card")).FindChild("Keys")).FindChild(digit.ToString()));
    }

    /// <summary>The middle of a UI element, in page pixels (the world's screen grows upwards).</summary>
    private static Vector2 UiPoint(SceneNode element)
    {
        // Only y is flipped: on a screen 720 high, a centre at (640, 620) becomes the page point
        // (640, 100).
        Vector2 center = Expect.NotNull(element.GetComponent<UiRect>()).ScreenRect.Center;
        return new Vector2(center.X, Screen.GetSize(element.World).Y - center.Y);
    }

    /// <summary>
    /// Finds the point in the world just before pressing, then waits until no pointer is down and
    /// more than two frames have passed since the count was taken. With a count of 100 before the
    /// press, the tap ends at frame 103 at the earliest, which gives the world time to handle the
    /// lift before the next look or tap.
    /// </summary>
    private static async Task TapAsync(RunningHost host, BrowserSession browser, Func<World, Vector2> where)
    {
        Vector2 point = await host.Frames.InvokeAsync(where);
        long before = await host.Frames.InvokeAsync(static world => world.Clock.FrameCount);
        await SceneTouches.PressAsync(host, browser, point);
        await SceneTouches.LiftAsync(host, browser);
        await Eventually.Until(() => host.Frames.InvokeAsync(world => world.Input.PointerCount == 0 && world.Clock.FrameCount > before + 2), "the tap to end");
    }

}
