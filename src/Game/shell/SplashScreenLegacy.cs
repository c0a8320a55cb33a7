using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

/// <summary>The older start-up: waits a set time, then loads the home scene.</summary>
public class SplashScreenLegacy : Component
{
    public float loadingDelay;

    [NonSerialized]
    public ExpansionDownloader? obbDownloader;

    protected override void OnStart() => StartRoutine(LoadAfterDelay());

    private IEnumerator LoadAfterDelay()
    {
        yield return Wait.Seconds(loadingDelay);
        World.Scenes.LoadAsync(1, LoadMode.Single);
    }
}
