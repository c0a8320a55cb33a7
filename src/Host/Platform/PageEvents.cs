using System.Text.Json.Nodes;

namespace PlayIsles.Host.Platform;

/// <summary>
/// Things the page must hear besides the picture (sounds started and stopped, native calls, links to
/// open), gathered between two published frames and sent as one JSON text message.
/// Safe from any thread: dialog answers arrive on socket threads.
/// </summary>
public sealed class PageEvents
{
    private readonly Lock gate = new();
    private List<JsonObject> pending = [];
    private long added;

    /// <summary>Events added so far, sent or not.</summary>
    public long Added => Interlocked.Read(ref added);

    public void Add(JsonObject pageEvent)
    {
        ArgumentNullException.ThrowIfNull(pageEvent);
        lock (gate)
        {
            pending.Add(pageEvent);
            Interlocked.Increment(ref added);
        }
    }

    /// <summary>The gathered events as one message (<c>{"t":"events","events":[...]}</c>), or none when there were none.</summary>
    public byte[]? Drain()
    {
        List<JsonObject> taken;
        lock (gate)
        {
            if (pending.Count == 0)
            {
                return null;
            }

            taken = pending;
            pending = [];
        }

        return Message(taken);
    }

    /// <summary>Wraps events into the message the page reads.</summary>
    public static byte[] Message(IEnumerable<JsonObject> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var list = new JsonArray();
        foreach (JsonObject pageEvent in events)
        {
            list.Add(pageEvent.DeepClone());
        }

        var message = new JsonObject { ["t"] = "events", ["events"] = list };
        return System.Text.Encoding.UTF8.GetBytes(message.ToJsonString());
    }
}
