using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>A named mark on a timeline, raised as playback passes <see cref="time"/> (seconds).</summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class TimelineSignal
{
    public float time;

    public string name = "";

    /// <summary>Free text for the receiver.</summary>
    public string argument = "";
}
