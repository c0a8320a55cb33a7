using System.Diagnostics.CodeAnalysis;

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
        if (keys.Count == 0)
        {
            return 1f;
        }

        // One pass finds the nearest key at or before the time and the nearest after it.
        int before = -1;
        int after = -1;
        int first = 0;
        int last = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            float t = keys[i].time;
            if (t < keys[first].time)
            {
                first = i;
            }

            if (t > keys[last].time)
            {
                last = i;
            }

            if (t <= time && (before < 0 || t > keys[before].time))
            {
                before = i;
            }

            if (t > time && (after < 0 || t < keys[after].time))
            {
                after = i;
            }
        }

        if (before < 0)
        {
            return keys[first].value;
        }

        if (after < 0)
        {
            return keys[last].value;
        }

        CurveKey a = keys[before];
        CurveKey b = keys[after];
        float fraction = (time - a.time) / (b.time - a.time);
        return a.value + ((b.value - a.value) * fraction);
    }
}
