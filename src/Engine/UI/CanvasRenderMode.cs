namespace PlayIsles.Engine.UI;

/// <summary>Where a root canvas lays out and draws its elements.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, in screen pixels, above everything in the world.</summary>
    ScreenOverlay,

    /// <summary>In the canvas node's plane, in its local units: it moves, turns and scales with the node, among the world's sprites.</summary>
    WorldSpace,
}
