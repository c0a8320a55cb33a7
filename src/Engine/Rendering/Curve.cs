using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace PlayIsles.Engine.Rendering;

/// <summary>
/// A value over time given by keyed points, straight lines between neighbouring keys and flat
/// beyond the first and last. A curve without keys reads 1 everywhere, so an unset curve leaves the
/// value it scales unchanged. Keys need not be in time order.
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class Curve
{
    public List<CurveKey> keys = [];

    public Curve()
    {
    }

    public Curve(params ReadOnlySpan<CurveKey> keys)
    {
        this.keys.AddRange(keys);
    }

    /// <summary>A straight line from (0, <paramref name="from"/>) to (1, <paramref name="to"/>).</summary>
    public static Curve Linear(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    public Curve AddKey(float time, float value)
    {
        keys.Add(new CurveKey(time, value));
        return this;
    }

    public float Evaluate(float time)
    {
        ReadOnlySpan<CurveKey> span = CollectionsMarshal.AsSpan(keys);
        if (span.Length == 0)
        {
            return 1f;
        }

        // One pass finds the nearest key at or before the time and the nearest after it.
        CurveKey first = span[0];
        CurveKey last = span[0];
        CurveKey before = default;
        CurveKey after = default;
        bool hasBefore = false;
        bool hasAfter = false;
        foreach (CurveKey key in span)
        {
            if (key.time < first.time)
            {
                first = key;
            }

            if (key.time > last.time)
            {
                last = key;
            }

            if (key.time <= time)
            {
                if (!hasBefore || key.time > before.time)
                {
                    before = key;
                    hasBefore = true;
                }
            }
            else if (!hasAfter || key.time < after.time)
            {
                after = key;
                hasAfter = true;
            }
        }

        if (!hasBefore)
        {
            return first.value;
        }

        if (!hasAfter)
        {
            return last.value;
        }

        float fraction = (time - before.time) / (after.time - before.time);
        return before.value + ((after.value - before.value) * fraction);
    }
}
