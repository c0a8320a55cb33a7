namespace PlayIsles.Engine.Platform;

/// <summary>
/// Game code's way into the native platform: named classes with instance and static calls (every
/// call recorded with its arguments) and callbacks coming back. Callbacks arrive on the platform's
/// own thread, never the frame thread: a handler of <see cref="CallbackReceived"/> may only set
/// flags or queue work with <see cref="RunOnMainThread"/>; handlers given to <see cref="Listen"/>
/// are queued to the frame thread for it and run at the start of the next frame.
/// </summary>
public sealed class NativeBridge
{
    private readonly World world;
    private readonly Dictionary<string, NativeClass> classes = new(StringComparer.Ordinal);
    private readonly List<NativeCall> calls = [];
    private readonly Dictionary<string, List<Action<NativeCallback>>> listeners = new(StringComparer.Ordinal);
    private readonly Lock listenerGate = new();

    public NativeBridge(World world, INativePlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        Platform = platform ?? new ScriptedNativePlatform();
        Platform.Connect(Raise);
    }

    /// <summary>Raised on the platform's thread for every callback; handlers must not touch the world directly.</summary>
    public event Action<NativeCallback>? CallbackReceived;

    /// <summary>The native bridge of the current world.</summary>
    public static NativeBridge Current => World.Current.Native;

    public INativePlatform Platform { get; }

    /// <summary>Every call made through the bridge, in order (read on the frame thread).</summary>
    public IReadOnlyList<NativeCall> Calls => calls;

    /// <summary>The native class of that name (the same object on every request).</summary>
    public NativeClass GetClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!classes.TryGetValue(name, out NativeClass? found))
        {
            found = new NativeClass(this, name);
            classes[name] = found;
        }

        return found;
    }

    /// <summary>Runs <paramref name="handler"/> on the frame thread, at the start of the next frame, for each callback of that name.</summary>
    public void Listen(string callbackName, Action<NativeCallback> handler)
    {
        ArgumentNullException.ThrowIfNull(callbackName);
        ArgumentNullException.ThrowIfNull(handler);
        lock (listenerGate)
        {
            if (!listeners.TryGetValue(callbackName, out List<Action<NativeCallback>>? list))
            {
                list = [];
                listeners[callbackName] = list;
            }

            list.Add(handler);
        }
    }

    public void StopListening(string callbackName, Action<NativeCallback> handler)
    {
        lock (listenerGate)
        {
            if (listeners.TryGetValue(callbackName, out List<Action<NativeCallback>>? list))
            {
                list.Remove(handler);
            }
        }
    }

    /// <summary>Queues work for the frame thread (safe from any thread); it runs at the start of the next frame.</summary>
    public void RunOnMainThread(Action action) => world.MainThread.Enqueue(action);

    /// <summary>Wraps a handler so that calling it from any thread queues it, with its argument, to the frame thread.</summary>
    public Action<T> OnMainThread<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return value => world.MainThread.Enqueue(() => handler(value));
    }

    internal object? Invoke(string className, string method, object?[]? args, bool isStatic)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        object?[] copy = args is null ? [null] : (object?[])args.Clone();
        var call = new NativeCall(className, method, copy, isStatic, world.Clock.FrameCount);
        calls.Add(call);
        try
        {
            return Platform.Invoke(call);
        }
#pragma warning disable CA1031 // a failing native call is logged and answers none, as a missing method would
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, $"native call {className}.{method}");
            return null;
        }
    }

    /// <summary>Runs on the platform's thread: nothing here may touch the world except its queue.</summary>
    private void Raise(NativeCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        try
        {
            CallbackReceived?.Invoke(callback);
        }
#pragma warning disable CA1031 // the platform's thread must survive a failing handler; the failure is logged from the frame thread
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.MainThread.Enqueue(() => world.Log.Exception(ex, $"native callback {callback.ClassName}.{callback.Name}"));
        }

        Action<NativeCallback>[] handlers;
        lock (listenerGate)
        {
            if (!listeners.TryGetValue(callback.Name, out List<Action<NativeCallback>>? list) || list.Count == 0)
            {
                return;
            }

            handlers = [.. list];
        }

        foreach (Action<NativeCallback> handler in handlers)
        {
            world.MainThread.Enqueue(() => handler(callback));
        }
    }
}
