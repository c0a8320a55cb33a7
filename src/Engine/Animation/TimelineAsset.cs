using System.Diagnostics.CodeAnalysis;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Engine.Animation;

/// <summary>A sequence played by a <see cref="TimelinePlayer"/>: its length and the signals along it.</summary>
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class TimelineAsset : DataAsset
{
    /// <summary>Seconds.</summary>
    public float duration;

    public List<TimelineSignal> signals = [];

    public TimelineAsset AddSignal(float atTime, string signalName, string argument = "")
    {
        signals.Add(new TimelineSignal { time = atTime, name = signalName, argument = argument });
        return this;
    }
}
