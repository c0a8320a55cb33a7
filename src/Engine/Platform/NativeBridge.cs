namespace PlayIsles.Engine.Platform;

/// <summary>
/// Game code's way into the native platform: named classes with instance and static calls (every
/// call recorded with its arguments) and callbacks coming back. Callbacks arrive on the platform's
/// own thread, never the frame thread: a handler of <see cref="CallbackReceived"/> may only set
/// flags or queue work with <see cref="RunOnMainThread"/>; handlers given to <see cref="Listen"/>
/// are queued to the frame thread for it and run at the start of the next frame. Some callbacks are
/// questions the platform waits on (a web view asking which address to load): the handler given to
/// <see cref="Answer"/> runs on the platform's thread and its return value is the answer. Calls may
/// be made from any thread, answering handlers included.
/// </summary>
public sealed class NativeBridge
{
    private readonly World world;
    private readonly Dictionary<string, NativeClass> classes = new(StringComparer.Ordinal);
    private readonly List<NativeCall> calls = [];
    private readonly Dictionary<string, List<Action<NativeCallback>>> listeners = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<NativeCallback, object?>> answerers = new(StringComparer.Ordinal);
    private readonly Lock listenerGate = new();
    private readonly Lock callGate = new();
    private readonly int frameThread;
    private NativeCall[]? callSnapshot;

    public NativeBridge(World world, INativePlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        frameThread = Environment.CurrentManagedThreadId;
        Platform = platform ?? new ScriptedNativePlatform();
        Platform.Connect(Raise, AnswerQuestion);
    }

    /// <summary>Raised on the platform's thread for every callback; handlers must not touch the world directly.</summary>
    public event Action<NativeCallback>? CallbackReceived;

    /// <summary>The native bridge of the current world.</summary>
    public static NativeBridge Current => World.Current.Native;

    public INativePlatform Platform { get; }

    /// <summary>Every call made through the bridge so far, in order (a snapshot: calls made later are not in it).</summary>
    public IReadOnlyList<NativeCall> Calls
    {
        get
        {
            lock (callGate)
            {
                return callSnapshot ??= [.. calls];
            }
        }
    }

    /// <summary>The native class of that name (the same object on every request, from any thread).</summary>
    public NativeClass GetClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (callGate)
        {
            if (!classes.TryGetValue(name, out NativeClass? found))
            {
                found = new NativeClass(this, name);
                classes[name] = found;
            }

            return found;
        }
    }

    /// <summary>
    /// Makes <paramref name="handler"/> the answer to the platform's question <paramref name="callbackName"/>,
    /// in place of any handler before it. It runs on the platform's thread while the platform waits, so it
    /// must be quick and must not touch the world: compare texts, set flags, queue work with
    /// <see cref="RunOnMainThread"/>, make native calls. A question nobody answers gets none.
    /// </summary>
    public void Answer(string callbackName, Func<NativeCallback, object?> handler)
    {
        ArgumentNullException.ThrowIfNull(callbackName);
        ArgumentNullException.ThrowIfNull(handler);
        lock (listenerGate)
        {
            answerers[callbackName] = handler;
        }
    }

    /// <summary>Removes the answering handler of <paramref name="callbackName"/> if it is still <paramref name="handler"/>.</summary>
    public void StopAnswering(string callbackName, Func<NativeCallback, object?> handler)
    {
        ArgumentNullException.ThrowIfNull(callbackName);
        lock (listenerGate)
        {
            if (answerers.TryGetValue(callbackName, out Func<NativeCallback, object?>? current) && current == handler)
            {
                answerers.Remove(callbackName);
            }
        }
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
        lock (callGate)
        {
            calls.Add(call);
            callSnapshot = null;
        }

        try
        {
            return Platform.Invoke(call);
        }
#pragma warning disable CA1031 // a failing native call is logged and answers none, as a missing method would
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogFailure(ex, $"native call {className}.{method}");
            return null;
        }
    }

    /// <summary>Runs on the platform's thread, which waits for the answer.</summary>
    private object? AnswerQuestion(NativeCallback question)
    {
        ArgumentNullException.ThrowIfNull(question);
        Func<NativeCallback, object?>? handler;
        lock (listenerGate)
        {
            answerers.TryGetValue(question.Name, out handler);
        }

        if (handler is null)
        {
            return null;
        }

        try
        {
            return handler(question);
        }
#pragma warning disable CA1031 // the platform's thread must survive a failing handler; the question gets none
        catch (Exception ex)
#pragma warning restore CA1031
        {
            LogFailure(ex, $"answer to native question {question.ClassName}.{question.Name}");
            return null;
        }
    }

    /// <summary>The log belongs to the frame thread: failures elsewhere are logged from there.</summary>
    private void LogFailure(Exception ex, string context)
    {
        if (Environment.CurrentManagedThreadId == frameThread)
        {
            world.Log.Exception(ex, context);
        }
        else
        {
            world.MainThread.Enqueue(() => world.Log.Exception(ex, context));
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
            LogFailure(ex, $"native callback {callback.ClassName}.{callback.Name}");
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
