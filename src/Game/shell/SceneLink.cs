using Core;
using PlayIsles.Engine;

/// <summary>A button that opens a scene through the game manager, so back returns from it (the home screen's credits).</summary>
public class SceneLink : Component
{
    public string sceneName = string.Empty;

    public void Open() => GameManager_2.LoadScene(sceneName, null);
}
