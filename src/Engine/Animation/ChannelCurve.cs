namespace PlayIsles.Engine.Animation;

/// <summary>One channel's keys in time order, ready for sampling without lookups or allocation.</summary>
internal sealed class ChannelCurve
{
    private readonly float[] times;
    private readonly ClipSample[] values;
    private readonly bool[] stepped;

    public ChannelCurve(ClipBindingKey key, float[] times, ClipSample[] values, bool[] stepped)
    {
        Key = key;
        this.times = times;
        this.values = values;
        this.stepped = stepped;
        Discrete = ClipSample.IsDiscrete(key.Channel);
    }

    public ClipBindingKey Key { get; }

    public bool Discrete { get; }

    /// <summary>The value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public ClipSample Evaluate(float time)
    {
        int last = times.Length - 1;
        if (!(time >= times[0]))
        {
            return values[0];
        }

        if (time >= times[last])
        {
            return values[last];
        }

        // The last key at or before the time; keys of equal times keep the later one.
        int low = 0;
        int high = last;
        while (high - low > 1)
        {
            int middle = (low + high) >>> 1;
            if (times[middle] <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        if (Discrete || stepped[low])
        {
            return values[low];
        }

        float span = times[high] - times[low];
        float t = (time - times[low]) / span;
        return new ClipSample(values[low].Number + ((values[high].Number - values[low].Number) * t), null);
    }
}
