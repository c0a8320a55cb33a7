using System.Runtime.InteropServices;

namespace PlayIsles.Host.Display;

/// <summary>
/// The records of the last captured frame, by key, with what changed since the frame before: records
/// written with different bytes, records no longer seen.
/// </summary>
internal sealed class RecordStore
{
    private readonly Dictionary<int, Slot> slots = [];
    private readonly List<Slot> changed = [];
    private readonly List<int> removed = [];
    private long frame;

    public int Count => slots.Count;

    // Spans, not interfaces: a foreach over an interface boxes the list's enumerator every frame.
    public ReadOnlySpan<Slot> Changed => CollectionsMarshal.AsSpan(changed);

    public ReadOnlySpan<int> Removed => CollectionsMarshal.AsSpan(removed);

    public Dictionary<int, Slot>.ValueCollection All => slots.Values;

    public void BeginFrame()
    {
        frame++;
        ClearChanges();
    }

    /// <summary>A frame whose picture is last frame's: every record stands, none changed or went.</summary>
    public void ClearChanges()
    {
        changed.Clear();
        removed.Clear();
    }

    /// <summary>Records this frame's bytes for a key; a record whose kind or bytes differ from last frame's counts as changed.</summary>
    public void Put(int key, DisplayRecordKind kind, ReadOnlySpan<byte> payload)
    {
        if (!slots.TryGetValue(key, out Slot? slot))
        {
            slot = new Slot(key);
            slots.Add(key, slot);
        }
        else if (slot.Seen == frame)
        {
            return;
        }

        slot.Seen = frame;
        if (slot.Kind == kind && payload.SequenceEqual(slot.Payload))
        {
            return;
        }

        slot.Kind = kind;
        slot.Store(payload);
        changed.Add(slot);
    }

    /// <summary>Whether the record under this key holds these very bytes.</summary>
    public bool Holds(int key, ReadOnlySpan<byte> payload) => slots.TryGetValue(key, out Slot? slot) && payload.SequenceEqual(slot.Payload);

    /// <summary>Whether a record was already put under this key this frame (a shared one need not be written again).</summary>
    public bool IsPutThisFrame(int key) => slots.TryGetValue(key, out Slot? slot) && slot.Seen == frame;

    /// <summary>Drops the records not put this frame and lists their keys as removed.</summary>
    public void EndFrame()
    {
        foreach (Slot slot in slots.Values)
        {
            if (slot.Seen != frame)
            {
                removed.Add(slot.Key);
            }
        }

        foreach (int key in removed)
        {
            slots.Remove(key);
        }
    }

    public sealed class Slot(int key)
    {
        private byte[] data = [];

        public int Key { get; } = key;

        public DisplayRecordKind Kind { get; set; }

        public long Seen { get; set; }

        public int Length { get; private set; }

        public ReadOnlySpan<byte> Payload => data.AsSpan(0, Length);

        public void Store(ReadOnlySpan<byte> payload)
        {
            if (data.Length < payload.Length)
            {
                data = new byte[Math.Max(payload.Length, data.Length * 2)];
            }

            payload.CopyTo(data);
            Length = payload.Length;
        }
    }
}
