using System.Diagnostics.CodeAnalysis;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// Keyframed animation: curves that drive properties of an animator's node and its descendants,
/// sampled at a state's time, with the clip's own length, loop flag and events. Shared by every
/// state and animator that uses it.
/// </summary>
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimationClip : DataAsset
{
    /// <summary>Seconds at speed 1.</summary>
    public float length = 1f;

    public bool loop;

    public List<ClipCurve> curves = [];

    /// <summary>Fired as the state playing the clip passes their times, after the state's own events of the same time.</summary>
    public List<AnimationEvent> events = [];

    /// <summary>The compiled form, and the fingerprint of the data it was compiled from.</summary>
    internal CompiledClip? Compiled { get; set; }

    internal int CompiledFingerprint { get; set; }

    public ClipCurve AddCurve(string nodePath, ClipProperty clipProperty)
    {
        var curve = new ClipCurve { path = nodePath, property = clipProperty };
        curves.Add(curve);
        return curve;
    }

    /// <summary>A curve driving a float field or property of the node's component of type <paramref name="componentType"/>.</summary>
    public ClipCurve AddFieldCurve(string nodePath, string componentType, string fieldName)
    {
        var curve = new ClipCurve { path = nodePath, property = ClipProperty.Field, component = componentType, field = fieldName };
        curves.Add(curve);
        return curve;
    }

    public AnimationClip AddEvent(float atTime, string functionName)
    {
        events.Add(new AnimationEvent { time = atTime, function = functionName });
        return this;
    }
}
