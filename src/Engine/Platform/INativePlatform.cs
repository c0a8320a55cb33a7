namespace PlayIsles.Engine.Platform;

/// <summary>
/// What stands behind the <see cref="NativeBridge"/>: a scripted fake in tests, the browser page in
/// the host. Calls arrive on the frame thread; callbacks are raised from the platform's own thread.
/// </summary>
public interface INativePlatform
{
    /// <summary>Called once by the bridge with the way to raise callbacks (from any thread but the frame thread).</summary>
    void Connect(Action<NativeCallback> raise);

    /// <summary>Performs a call and returns its immediate result (none for calls that answer through callbacks).</summary>
    object? Invoke(NativeCall nativeCall);
}
