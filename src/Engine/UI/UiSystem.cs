namespace PlayIsles.Engine.UI;

/// <summary>A world's live canvases and the focused text field.</summary>
internal sealed class UiSystem
{
    public List<Canvas> Canvases { get; } = [];

    public InputField? Focused { get; set; }

    /// <summary>Scratch space for walking a canvas tree without allocating.</summary>
    public Stack<SceneNode> Walk { get; } = new();

    public static UiSystem Of(World world) => world.GetService(static _ => new UiSystem());
}
