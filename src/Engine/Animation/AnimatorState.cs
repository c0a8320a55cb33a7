using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// A state of a layer: the clip it plays, how, its events and its behaviours. With a
/// <see cref="clipAsset"/> the state takes that clip's length, loop flag and events (after its own)
/// and drives the clip's curves; without one it only keeps time over <see cref="length"/>.
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>The name of the clip shown in this state (the clip asset's name when empty).</summary>
    public string clip = "";

    /// <summary>The keyframed clip this state plays; none for a state that only keeps time.</summary>
    public AnimationClip? clipAsset;

    /// <summary>The clip's length in seconds at speed 1 (the clip asset's, when there is one).</summary>
    public float length;

    /// <summary>Whether the state loops (the clip asset's flag, when there is one).</summary>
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
