namespace PlayIsles.Engine.Platform;

/// <summary>
/// A native platform for tests and headless runs. Calls return scripted values (none unless
/// scripted); scripted replies, and callbacks raised with <see cref="Raise"/>, are delivered in
/// order on a thread of the platform's own, never the caller's. Replies are looked up by
/// "Class.method" first, then by method name alone.
/// </summary>
public sealed class ScriptedNativePlatform : INativePlatform
{
    private readonly object gate = new();
    private readonly Dictionary<string, Func<NativeCall, object?>> results = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<NativeCall, NativeCallback?>> replies = new(StringComparer.Ordinal);
    private readonly Queue<NativeCallback> outbox = new();
    private Action<NativeCallback>? raise;
    private Func<NativeCallback, object?>? ask;
    private bool delivering;
    private int deliveredCount;
    private int lastDeliveryThread;

    /// <summary>Callbacks delivered so far.</summary>
    public int DeliveredCount
    {
        get
        {
            lock (gate)
            {
                return deliveredCount;
            }
        }
    }

    /// <summary>The managed id of the thread that delivered the last callback; 0 before any.</summary>
    public int LastDeliveryThreadId => Volatile.Read(ref lastDeliveryThread);

    /// <summary>Makes calls of <paramref name="method"/> (of any class, or of <paramref name="className"/>) return <paramref name="value"/>.</summary>
    public ScriptedNativePlatform Returns(string method, object? value, string? className = null)
    {
        lock (gate)
        {
            results[Key(className, method)] = _ => value;
        }

        return this;
    }

    /// <summary>Answers each call of <paramref name="method"/> with the callback <paramref name="reply"/> makes (none sends nothing).</summary>
    public ScriptedNativePlatform Replies(string method, Func<NativeCall, NativeCallback?> reply, string? className = null)
    {
        ArgumentNullException.ThrowIfNull(reply);
        lock (gate)
        {
            replies[Key(className, method)] = reply;
        }

        return this;
    }

    /// <summary>Answers each call of <paramref name="method"/> with a callback named <paramref name="callbackName"/> from the called class.</summary>
    public ScriptedNativePlatform Replies(string method, string callbackName, params object?[] arguments)
    {
        object?[] values = (object?[])arguments.Clone();
        return Replies(method, call => new NativeCallback(call.ClassName, callbackName, values));
    }

    /// <summary>Sends a callback of the platform's own accord, delivered on the platform's thread.</summary>
    public void Raise(NativeCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
        {
            outbox.Enqueue(callback);
            if (delivering)
            {
                return;
            }

            delivering = true;
        }

        StartPlatformThread(Deliver);
    }

    /// <summary>
    /// Asks the bridge <paramref name="question"/> on a thread of the platform's own and returns the
    /// answer its answering handler gave (none when nobody answers). The caller waits, at most
    /// <paramref name="timeout"/> (30 s by default), as the native side waits.
    /// </summary>
    public object? Ask(NativeCallback question, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(question);
        Func<NativeCallback, object?> answer = ask ?? throw new InvalidOperationException("The platform is not connected to a bridge.");
        object? result = null;
        Thread thread = StartPlatformThread(() =>
        {
            Volatile.Write(ref lastDeliveryThread, Environment.CurrentManagedThreadId);
            result = answer(question);
        });
        if (!thread.Join(timeout ?? TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException($"The question {question.Name} was not answered in time.");
        }

        return result;
    }

    /// <summary>Waits (up to <paramref name="timeout"/>) until every callback sent so far was delivered; false on time-out.</summary>
    public bool WaitUntilDelivered(TimeSpan timeout)
    {
        DateTime deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (delivering)
            {
                TimeSpan left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return !delivering;
                }
            }

            return true;
        }
    }

    void INativePlatform.Connect(Action<NativeCallback> raise, Func<NativeCallback, object?> ask)
    {
        this.raise = raise;
        this.ask = ask;
    }

    object? INativePlatform.Invoke(NativeCall nativeCall)
    {
        ArgumentNullException.ThrowIfNull(nativeCall);
        NativeCall call = nativeCall;
        Func<NativeCall, object?>? result;
        Func<NativeCall, NativeCallback?>? reply;
        lock (gate)
        {
            result = Find(results, call);
            reply = Find(replies, call);
        }

        if (reply?.Invoke(call) is { } callback)
        {
            Raise(callback);
        }

        return result?.Invoke(call);
    }

    private static Thread StartPlatformThread(Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = "native platform" };
        using (ExecutionContext.SuppressFlow())
        {
            thread.Start();
        }

        return thread;
    }

    private static string Key(string? className, string method) =>
        string.IsNullOrEmpty(className) ? method : className + "." + method;

    private static T? Find<T>(Dictionary<string, T> table, NativeCall call)
        where T : class =>
        table.TryGetValue(Key(call.ClassName, call.Method), out T? specific) ? specific
        : table.TryGetValue(call.Method, out T? general) ? general : null;

    private void Deliver()
    {
        Volatile.Write(ref lastDeliveryThread, Environment.CurrentManagedThreadId);
        while (true)
        {
            NativeCallback next;
            lock (gate)
            {
                if (outbox.Count == 0)
                {
                    delivering = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                next = outbox.Dequeue();
            }

            raise?.Invoke(next);
            lock (gate)
            {
                deliveredCount++;
            }
        }
    }
}
