using System.Text.Json.Nodes;

/// <summary>Scene changes and the on-screen back button.</summary>
public partial class GameManager_2
{
    /// <summary>Shows or hides the on-screen back button.</summary>
    public virtual void ShowBackButton(bool show)
    {
    }

    /// <summary>Asks for a change of scene with its configuration.</summary>
    public virtual void LoadScene(string sceneName, JsonObject? config)
    {
        PlayIsles.Engine.Log.Info($"Scene change to '{sceneName}' requested.");
    }
}
