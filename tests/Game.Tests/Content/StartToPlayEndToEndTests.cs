/*
 * Plays two runs of the game on one data folder to check what is kept between them. The first run
 * goes through consent, play, the parental gate and the reset in that order, and the steps depend
 * on each other: the reset erases the save that leaving the playroom made. Each helper begins and
 * ends on the home screen, so the next one can tap its buttons. The second run starts a day later
 * and must show no consent dialog and remember the launch times.
 */
using System.Text.Json.Nodes;
using Core;
using Core.Enitites;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.Ads;
using QuabPlugin.UI.ConsentDemo;
using QuabPlugin.UI.Parentalgate;

namespace PlayIsles.Game.Tests.Content;

/// <summary>
/// The shipped game from its first start, headless on a fixed clock: the clip, consent, play down to a
/// game scene and back, a link through the parental gate, the reset, and a second start on the same data.
/// </summary>
public sealed class StartToPlayEndToEndTests
{
    private const string ParentsLink = "https://playisles.example/parents";
    /// <summary>
    /// A fixed date in March makes the stored launch times predictable and rules out the snow on
    /// the home screen.
    /// </summary>
    private static readonly DateTime FirstStart = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Unspecified);

    [Fact]
    public void A_first_run_plays_through_consent_selection_a_game_scene_the_gate_and_the_reset_and_a_second_run_remembers_it()
    {
        // Declared before both worlds, so it is disposed after them and the folder outlasts the
        // second run.
        using var data = new TestFolder("first-runs");
        string firstLaunch;
        // The block closes the first world before the second one opens the same folder.
        using (var first = new ContentWorld(options: StartingAt(FirstStart), persistent: data.Path))
        {
            first.StartAtHome();
            Assert.Contains(first.World.Log.Lines, static l => l.Message == "HOME SCREEN LOADED");
            Assert.False(first.Node("Scenery/Snow Fall").ActiveSelf, "No snow in March.");

            AcceptConsent(first);
            PlayDownToThePlayroomAndBack(first);
            OpenTheLinkThroughTheGate(first);
            ResetErasesTheScenes(first);
            // Read after the reset, so the comparison in the second run also shows that the reset
            // left this preference alone.
            firstLaunch = first.World.Preferences.GetString(PlayerInfo.pref_currentLaunchTime);
        }

        using var second = new ContentWorld(options: StartingAt(FirstStart.AddDays(1)), persistent: data.Path);
        second.StartAtHome();

        Assert.Empty(second.World.FindAll<ConsentDialog>(includeInactive: true));
        // What was the current launch in the first run has become the last launch in the second,
        // compared as the exact stored text.
        Assert.Equal(firstLaunch, second.World.Preferences.GetString(PlayerInfo.pref_lastLaunchTime));
        AssertAbout(FirstStart.AddDays(1), second.World.Preferences.GetString(PlayerInfo.pref_currentLaunchTime));
        AssertAbout(FirstStart, second.World.Preferences.GetString(PlayerInfo.pref_firstLaunchTime));
        // With consent already stored, an advert is requested during start-up without any tap.
        Assert.Contains(second.World.Native.Calls, static c => c.ClassName == MobileServices.ClassName && c.Method == MobileServices.LoadInterstitial);
    }

    /// <summary>The services start within the first frames of a run.</summary>
    private static void AssertAbout(DateTime expected, string stored) =>
        Assert.InRange(PlayerInfo.ParseTime(stored, DateTime.MinValue, "test") - expected, TimeSpan.Zero, TimeSpan.FromSeconds(1));

    /// <summary>
    /// Changes only the device's local time at start and keeps the other shared test options.
    /// </summary>
    private static WorldOptions StartingAt(DateTime localTime) =>
        GameTestWorld.Options with { Device = new DeviceOptions { LocalTimeAtStart = localTime } };

    /// <summary>
    /// Checks that nothing reaches the mobile services until the policy is ticked and confirmed,
    /// and that the dialog then goes away.
    /// </summary>
    private static void AcceptConsent(ContentWorld content)
    {
        ConsentDialog dialog = Assert.Single(content.World.FindAll<ConsentDialog>());
        Assert.False(Expect.NotNull(dialog.privacyPolicy).IsOn);
        Assert.DoesNotContain(content.World.Native.Calls, static c => c.ClassName == MobileServices.ClassName);

        // Confirming with the policy still unticked must not count as consent.
        content.TapUi(Expect.NotNull(dialog.confirmButton).Node);
        Assert.False(ConsentDialog.IsConsentAgreed);

        content.TapUi(dialog.privacyPolicy.Node);
        content.TapUi(dialog.confirmButton.Node);

        Assert.True(ConsentDialog.IsConsentAgreed);
        // Each call is flattened to text such as initialize(False), so one comparison covers the
        // names, the arguments and the order.
        string[] adverts = [.. content.World.Native.Calls.Where(static c => c.ClassName == MobileServices.ClassName).Select(static c => c.Method + "(" + string.Join(",", c.Arguments) + ")")];
        // Personalised adverts are turned off before the services are initialised, and the advert
        // is requested last. A missing, extra or reordered call fails.
        Assert.Equal(["setPersonalizedAds(False)", "setPersonalizedAds(False)", "initialize(False)", "loadInterstitial()"], adverts);
        content.World.Step(70);
        // Inactive nodes are searched too, so a dialog that was merely hidden would fail.
        Assert.Empty(content.World.FindAll<ConsentDialog>(includeInactive: true));
    }

    /// <summary>
    /// Goes from home through the worlds and the selection to the playroom, then back the same way.
    /// Leaving the playroom also writes the save that the reset later needs.
    /// </summary>
    private static void PlayDownToThePlayroomAndBack(ContentWorld content)
    {
        content.TapUi(content.Node("Home/Main/Play"));
        content.StepUntilLoaded();
        Assert.Equal(ContentWorld.WorldSelectionScene, content.ActiveScene);

        PlayroomRunTests.TapWorld(content, content.Find<WorldSelectionItem>("OstrelTown").Node.Position);
        content.StepUntilLoaded();
        Assert.Equal(ContentWorld.SelectionScene, content.ActiveScene);

        PlayroomRunTests.OpenPlayroom(content);
        InteractiveSystem system = Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem());
        Assert.True(system.IsPlayMode);
        Assert.Equal(ContentWorld.PlayroomId, system.sceneId);
        Assert.Equal(
            """{"playMode":true,"sceneId":"playroom","bundleName":"Common","worldName":"OstrelTown","nextSceneType":"GAME_SCENE"}""",
            JsonHelper.ToCompactString(Expect.NotNull(GameManager_2.Instance.historyS.Peek().config)));

        // Going back visits the scenes in the reverse of the order they were opened.
        foreach (string expected in new[] { ContentWorld.SelectionScene, ContentWorld.WorldSelectionScene, ContentWorld.HomeScene })
        {
            GameManager_2.Instance.OnBack();
            content.StepUntilLoaded();
            Assert.Equal(expected, content.ActiveScene);
        }

        // Three steps back have removed three entries, leaving only the home screen's.
        Assert.Equal(1, GameManager_2.HistoryCount);
    }

    /// <summary>
    /// Answers the gate wrongly and then correctly, to show that only the right digits open the
    /// link.
    /// </summary>
    private static void OpenTheLinkThroughTheGate(ContentWorld content)
    {
        content.TapUi(content.Node("Home/Main/Settings Button"));
        Assert.True(content.Node("Home/Settings").ActiveSelf);
        Assert.False(content.Node("Home/Main").ActiveSelf);

        content.TapUi(content.Node("Home/Settings/Card/Parents"));
        ParentalGate gate = Assert.Single(content.World.FindAll<ParentalGate>());
        content.World.Step();
        // Subtracting '0' turns a digit character into its number, so an answer of "42" is
        // compared with the question for 4 and 2.
        Assert.Equal(ParentalGate.QuestionFor(gate.answer[0] - '0', gate.answer[1] - '0'), Expect.NotNull(ContentWorld.Below(gate.Node, "Card/Question").GetComponent<Label>()).Text);

        // The answer varies, so a wrong one is chosen to differ: 00, unless that is the answer, in
        // which case 11.
        string wrong = gate.answer == "00" ? "11" : "00";
        TypeDigits(content, gate, wrong);
        // The wrong answer must be cleared and its check finished before more digits are typed, as
        // the next two assertions confirm.
        content.World.Step(90);
        Assert.Equal(string.Empty, gate.typed);
        Assert.False(gate.IsChecking);
        Assert.Empty(content.World.App.OpenedUrls);

        TypeDigits(content, gate, gate.answer);
        content.World.Step(65);
        Assert.Equal([ParentsLink], content.World.App.OpenedUrls);
        Assert.Empty(content.World.FindAll<ParentalGate>());

        content.TapUi(content.Node("Home/Settings/Card/Close"));
        Assert.True(content.Node("Home/Main").ActiveSelf);
    }

    /// <summary>
    /// Each key's node is named after its digit, so the character itself completes the path to tap.
    /// </summary>
    internal static void TypeDigits(ContentWorld content, ParentalGate gate, string digits)
    {
        foreach (char digit in digits)
        {
            content.TapUi(ContentWorld.Below(gate.Node, "Card/Keys/" + digit));
        }
    }

    /// <summary>
    /// Needs the playroom's save to exist already. It passes the confirm button twice, once leaving
    /// the gate and once answering it.
    /// </summary>
    private static void ResetErasesTheScenes(ContentWorld content)
    {
        string saved = Path.Combine(content.World.PersistentDataPath, "Storage", ContentWorld.PlayroomId + ".json");
        Assert.True(File.Exists(saved), "Leaving the playroom saved it.");

        content.TapUi(content.Node("Home/Main/Settings Button"));
        content.TapUi(content.Node("Home/Settings/Card/Reset"));
        Assert.True(content.Node("Home/Reset Panel").ActiveSelf);
        content.TapUi(content.Node("Home/Reset Panel/Card/Confirm"));

        // A child's tap on confirm erases nothing: a grown-up passes the gate first.
        ParentalGate gate = Assert.Single(content.World.FindAll<ParentalGate>());
        // Leaving the gate must keep the save and leave the reset panel open, so that confirm can
        // be tapped again.
        gate.Exit();
        content.World.Step();
        Assert.True(File.Exists(saved));
        Assert.True(content.Node("Home/Reset Panel").ActiveSelf);

        content.TapUi(content.Node("Home/Reset Panel/Card/Confirm"));
        // The second tap brings up a new gate with its own answer, so the variable is replaced
        // before the digits are typed.
        gate = Assert.Single(content.World.FindAll<ParentalGate>());
        content.World.Step();
        TypeDigits(content, gate, gate.answer);
        content.World.Step(65);

        Assert.False(File.Exists(saved));
        Assert.False(content.Node("Home/Reset Panel").ActiveSelf);
        Assert.True(content.Node("Home/All Clean").ActiveSelf);
        Assert.True(ConsentDialog.IsConsentAgreed, "The preferences stay.");
        // Turns seconds into frames at 60 a second, with two to spare: a length of 1.5 seconds
        // would give 92 steps.
        content.World.Step((int)(HomeScreenPlayBtn.ResetAnimationSeconds * 60) + 2);
        Assert.False(content.Node("Home/All Clean").ActiveSelf);
    }
}
