using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>A state of a layer: the clip it plays (by name and length), how, its events and its behaviours.</summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>The name of the clip the host shows in this state.</summary>
    public string clip = "";

    /// <summary>The clip's length in seconds at speed 1.</summary>
    public float length;

    public bool loop;

    public float speed = 1f;

    public List<AnimationEvent> events = [];

    /// <summary>Names (short or full) of <see cref="StateBehaviour"/> types made for each animator entering this state.</summary>
    public List<string> behaviours = [];

    public AnimatorState AddEvent(float atTime, string functionName)
    {
        events.Add(new AnimationEvent { time = atTime, function = functionName });
        return this;
    }

    public AnimatorState AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        events.Add(animationEvent);
        return this;
    }

    public AnimatorState AddBehaviour(string typeName)
    {
        behaviours.Add(typeName);
        return this;
    }
}
