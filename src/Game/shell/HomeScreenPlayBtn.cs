/*
 * Runs the home screen from its first state to leaving it for another scene. OnStart sets the
 * texts, panels, snow and sound buttons; after that a click on this object starts the game, while
 * the other buttons send command texts that OnButtonClick turns into method calls. The settings
 * and the main buttons replace each other. Links and the reset pass the plugin root's parental
 * gate first and do nothing when the root or its UI is missing. The sound setting lives in
 * GameManager_2, and the buttons are redrawn from it.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin;
using QuabPlugin.Localization.CSV;

/// <summary>
/// The home screen: play, the settings and reset panels, the sound switch, the consent dialog again,
/// erasing the saved scenes, links behind the parental gate, and snow in December and January. The
/// screen's buttons send it commands through <see cref="OnButtonClick"/>.
/// </summary>
public class HomeScreenPlayBtn : Component, IPointerClickHandler
{
    /// <summary>
    /// OnButtonClick compares these texts exactly, case included, so a button must send the same
    /// text; changing one here means changing its buttons too.
    /// </summary>
    public const string OpenSettingsCommand = "open settings";
    public const string CloseSettingsCommand = "close settings";
    public const string OpenResetPanelCommand = "open reset panel";
    public const string CloseResetPanelCommand = "close reset panel";
    public const string ResetCommand = "reset mavo";
    public const string UpdateConsentCommand = "update consent";

    /// <summary>Seconds the reset animation shows after the saved data was erased.</summary>
    public const float ResetAnimationSeconds = 10f;

    public string sceneName = string.Empty;
    public SceneNode? settingsButtons;
    public SceneNode? otherButtons;
    public bool isIndividualApp;
    public IslandNames _islandName;

    /// <summary>
    /// Filled by OnStart from _islandName, replacing whatever was set before. StartGame sends it as
    /// the world name, so it must not run earlier in a single-island build.
    /// </summary>
    [NonSerialized]
    public string islandName = string.Empty;

    /// <summary>
    /// Sent along by StartGame only when isIndividualApp is set.
    /// </summary>
    public string bundleName = "Bundle_1";
    public SceneNode? musicOn;
    public SceneNode? musicOff;
    public SceneNode? resetAnim;
    public SceneNode? resetPanel;
    public Label? resetText;
    public Label? updateConsentText;
    public Label? resetPanelTitleText;
    public Label? resetPanelDecText;
    public Label? resetConfirmText;
    public SceneNode? snowFall;
    public string feedbackLink = string.Empty;
    public Canvas? moreApps;

    /// <summary>Snow falls in December and January.</summary>
    public static bool IsSnowMonth(int month) => month == 12 || month == 1;

    /// <summary>
    /// The click sounds on a player kept across scenes, so starting the scene load right after it
    /// does not cut it off.
    /// </summary>
    public void OnPointerClick(PointerEvent pointerEvent)
    {
        ButtonSound? click = GetComponent<ButtonSound>();
        if (click != null)
        {
            click.Play();
        }

        StartGame();
    }

    /// <summary>
    /// A text that is no known command counts as a link when it starts with lower-case "http",
    /// which covers "https" too. Anything else, null included, is ignored.
    /// </summary>
    public void OnButtonClick(string command)
    {
        switch (command)
        {
            case OpenSettingsCommand:
                OpenSettings();
                break;
            case CloseSettingsCommand:
                CloseSettings();
                break;
            case OpenResetPanelCommand:
                oepnResetPanel();
                break;
            case CloseResetPanelCommand:
                CloseResetPanel();
                break;
            case ResetCommand:
                ConfirmReset();
                break;
            case UpdateConsentCommand:
                // This goes to the main manager's UpdateConsent, not to the method of the same
                // name below, so a change there does not reach this command.
                GameManager_2.Instance.UpdateConsent();
                break;
            default:
                if (command is not null && command.StartsWith("http", StringComparison.Ordinal))
                {
                    OpenLink(command);
                }

                break;
        }
    }

    /// <summary>Play: the world selection, or the island's scene selection in a single-island build.</summary>
    public void StartGame()
    {
        // Stays null in a build with all islands, where the scene name alone decides what is
        // loaded.
        JsonObject? configuration = null;
        if (isIndividualApp)
        {
            configuration = [];
            LK_JSONHelper.SetNextSceneType(configuration, GameManager_2.SceneType.SCENE_SELECTION);
            LK_JSONHelper.SetWorldName(configuration, islandName);
            LK_JSONHelper.SetBundleName(configuration, bundleName);
        }

        GameManager_2.LoadScene(sceneName, configuration);
    }

    public void ToggleSound()
    {
        // The volume acts as a switch: 0 becomes 1, and any other value becomes 0.
        GameManager_2.GlobalVolume = GameManager_2.GlobalVolume == 0 ? 1 : 0;
        UpdateSoundButtons();
    }

    /// <summary>
    /// Also passes the stored volume to the audio master, so calling this from OnStart makes the
    /// saved choice audible as well as visible.
    /// </summary>
    public void UpdateSoundButtons()
    {
        int volume = GameManager_2.GlobalVolume;
        World.Audio.MasterVolume = volume;
        SetShown(musicOn, volume != 0);
        SetShown(musicOff, volume == 0);
    }

    public void OpenSettings()
    {
        SetShown(settingsButtons, true);
        SetShown(otherButtons, false);
    }

    public void CloseSettings()
    {
        SetShown(settingsButtons, false);
        SetShown(otherButtons, true);
    }

    /// <summary>
    /// Settings are closed first, which brings the main buttons back, so they are already showing
    /// when the reset panel is closed.
    /// </summary>
    public void oepnResetPanel()
    {
        CloseSettings();
        SetShown(resetPanel, true);
    }

    public void CloseResetPanel() => SetShown(resetPanel, false);

    /// <summary>
    /// The reset panel's confirm: erasing everything is a grown-up's action, so it waits for the parental
    /// gate; a gate left keeps the panel open and erases nothing.
    /// </summary>
    public void ConfirmReset()
    {
        PluginManager? root = PluginManager.Get("the reset behind the parental gate");
        if (root == null || root.UI is null)
        {
            return;
        }

        root.UI.PassGate(() =>
        {
            // The gate runs this action later, when the screen may already be gone; the check then
            // skips the reset.
            if (this)
            {
                ResetMavoWorld();
            }
        });
    }

    /// <summary>Erases every saved scene, character and user-made file; the preferences stay.</summary>
    public void ResetMavoWorld()
    {
        // The erasing is called before the timer starts, so the ten seconds only keep the
        // animation visible and do not delay the reset. The panel closes at once, without waiting
        // for them.
        SetShown(resetAnim, true);
        CloseSettings();
        StorageManager.EraseEverything();
        StartRoutine(HideResetAnimation());
        CloseResetPanel();
    }

    /// <summary>The consent dialog again, with no action, then back to the main buttons.</summary>
    public void UpdateConsent()
    {
        PluginManager? root = PluginManager.Get("the consent dialog");
        if (root != null && root.UI is not null)
        {
            root.UI.showConsentDialog(null);
        }

        // Runs even when there was no dialog to show, so the player always returns to the main
        // buttons.
        CloseSettings();
    }

    public void InitMoreApps()
    {
    }

    protected override void OnCreate() => Log.Debug("HOME SCREEN LOADED");

    protected override void OnStart()
    {
        // Decided once, from the device's local date: month 12 or 1 shows the snow, 11 or 2 hides
        // it. A screen left open into another month keeps its first state.
        SetShown(snowFall, IsSnowMonth(World.Device.LocalTime.Month));
        PluginManager? root = PluginManager.Get("localizing the home screen");
        // None when there is no plugin root; the calls below still run, each with a key and an
        // English text. The reset button and the panel title share one key.
        LocalizationManager? localization = root != null ? root.Localization : null;
        global::Lorvik.UI.LocalizedText.Localize(resetPanelTitleText, localization, "reset_game", "Reset Game");
        global::Lorvik.UI.LocalizedText.Localize(resetPanelDecText, localization, "delete_data", "This will delete all your saved scenes data");
        global::Lorvik.UI.LocalizedText.Localize(resetConfirmText, localization, "confirm", "Confirm");
        global::Lorvik.UI.LocalizedText.Localize(resetText, localization, "reset_game", "Reset Game");
        global::Lorvik.UI.LocalizedText.Localize(updateConsentText, localization, "update_consent", "Update Consent");
        SetShown(resetAnim, false);
        InitMoreApps();
        islandName = _islandName.ToString();
        UpdateSoundButtons();
        // Hidden here, like the animation above, so the scene may be saved with either of them
        // active.
        SetShown(resetPanel, false);
    }

    private static void SetShown(SceneNode? node, bool shown)
    {
        if (node != null)
        {
            node.SetActive(shown);
        }
    }


    /// <summary>
    /// Asks the parental dialog with two random numbers and opens the address only when it reports
    /// a pass.
    /// </summary>
    private void OpenLink(string url)
    {
        PluginManager? root = PluginManager.Get("the link behind the parental gate");
        if (root == null || root.UI is null)
        {
            return;
        }

        int num1 = World.Random.Range(0, 5);
        int num2 = World.Random.Range(0, 9);
        // Taken before the dialog opens, so the later answer can open the link without going
        // through this component.
        AppInfo app = World.App;
        root.UI.showParentalDialog(num1, num2, passed =>
        {
            if (passed)
            {
                app.OpenUrl(url);
            }
        });
    }

    /// <summary>
    /// Runs as a routine: the wait gives control back to the engine, and the animation is hidden
    /// once the time has passed.
    /// </summary>
    private IEnumerator HideResetAnimation()
    {
        yield return Wait.Seconds(ResetAnimationSeconds);
        SetShown(resetAnim, false);
    }
}
