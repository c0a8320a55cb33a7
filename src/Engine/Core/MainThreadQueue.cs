using System.Collections.Concurrent;

namespace PlayIsles.Engine;

/// <summary>
/// Work handed to the frame loop from other threads (native callbacks, web replies).
/// Drained at the start of every frame, first in first out; each failure is logged.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "It is a queue: work waiting for the main thread.")]
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public int Count => queue.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    internal void Drain(Logger log)
    {
        // Only what was queued before the drain began: work queued by these actions waits a frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
#pragma warning disable CA1031 // a failing queued action must not stop the frame
            catch (Exception ex)
#pragma warning restore CA1031
            {
                log.Exception(ex, "main-thread queue");
            }
        }
    }
}
