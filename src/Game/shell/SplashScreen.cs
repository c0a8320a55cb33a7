using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.UI;
using QuabPlugin.UI;

/// <summary>
/// The start-up scene: plays the start-up clip, checks the expansion data when it ends and loads
/// the home scene (build index 1) behind the loading panel, or asks whether to download the data.
/// </summary>
public class SplashScreen : Component
{
    public const string AppTitle = "PlayIsles";

    public SceneNode? loadingPanel;
    public VideoPlayer? vp;
    public bool onlyAPK;

    [NonSerialized]
    public ExpansionDownloader? m_obbDownloader;

    // Set from the dialog's reply, which comes on the native thread; read by the frame loop.
    private volatile bool exit;

    // The clip ends once: an error after its end, or an end after its error, changes nothing.
    private bool ended;

    public bool Exit => exit;

    public void EndReached(VideoPlayer player)
    {
        if (ended)
        {
            return;
        }

        ended = true;
        Log.Debug("HomeScreenPlayBtn");
        if (m_obbDownloader is null || m_obbDownloader.MainPath is not null || onlyAPK)
        {
            SetPanel(true);
            Log.Debug("Loading HomeScene");
            StartRoutine(LoadSceneAsync());
            return;
        }

        Log.Debug("OBB is missing");
        ExpansionDownloader downloader = m_obbDownloader;
        new UIManager().showDialog(AppTitle, "Need to download missing data files.", ["Download", "Exit"], reply =>
        {
            if (reply == "Download")
            {
                downloader.Fetch();
            }
            else
            {
                exit = true;
            }
        });
    }

    public IEnumerator LoadSceneAsync()
    {
        SceneOperation operation = World.Scenes.LoadAsync(1, LoadMode.Single);
        while (true)
        {
            if (operation.IsDone)
            {
                SetPanel(false);
                yield break;
            }

            SetPanel(true);
            yield return null;
        }
    }

    protected override void OnStart()
    {
        SetPanel(false);
        if (vp != null)
        {
            vp.LoopPointReached += EndReached;
            vp.ErrorReceived += ClipFailed;
            vp.Play();
        }

        World.KeepAcrossScenes(Node);
        ExpansionDownloader downloader = World.Expansion;
        if (downloader.IsAvailable && !onlyAPK)
        {
            m_obbDownloader = downloader;
        }
    }

    protected override void OnLateUpdate()
    {
        if (exit)
        {
            World.App.Quit();
        }
    }

    /// <summary>A clip that cannot play would hold the app on the splash for ever: it counts as ended.</summary>
    private void ClipFailed(VideoPlayer player, string reason)
    {
        Log.Warning($"The start-up clip could not play ({reason}); going on as if it had ended.");
        EndReached(player);
    }

    private void SetPanel(bool shown)
    {
        if (loadingPanel != null)
        {
            loadingPanel.SetActive(shown);
        }
    }
}
