namespace PlayIsles.Engine;

/// <summary>Helpers for references to engine objects, which may point at an object already destroyed.</summary>
public static class EngineObjectExtensions
{
    /// <summary>The object itself while it is alive, else none: a destroyed object never leaks out as a live reference.</summary>
    public static T? OrNone<T>(this T? obj) where T : EngineObject => EngineObject.IsAlive(obj) ? obj : null;
}
