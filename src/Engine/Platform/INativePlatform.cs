namespace PlayIsles.Engine.Platform;

/// <summary>
/// What stands behind the <see cref="NativeBridge"/>: a scripted fake in tests, the browser page in
/// the host. Calls may arrive on any thread (the frame thread mostly, the platform's own when an
/// answering handler calls back in); callbacks and questions are raised from the platform's own thread.
/// </summary>
public interface INativePlatform
{
    /// <summary>
    /// Called once by the bridge with the way to raise callbacks and the way to ask questions (both from
    /// any thread but the frame thread). <paramref name="ask"/> runs the bridge's answering handler on the
    /// calling thread and returns its answer (none when nobody answers).
    /// </summary>
    void Connect(Action<NativeCallback> raise, Func<NativeCallback, object?> ask);

    /// <summary>Performs a call and returns its immediate result (none for calls that answer through callbacks).</summary>
    object? Invoke(NativeCall nativeCall);
}
