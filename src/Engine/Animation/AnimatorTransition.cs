using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds and,
/// with <see cref="hasExitTime"/>, once the source state's normalised time reaches
/// <see cref="exitTime"/>. The layer is in the new state at once; for <see cref="duration"/>
/// seconds the clip of the state it left keeps playing and its pose fades into the new one.
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimatorTransition
{
    /// <summary>The <see cref="from"/> of a transition taken from whatever state the layer is in.</summary>
    public const string AnyState = "*";

    /// <summary>The source state's name, or <see cref="AnyState"/>.</summary>
    public string from = "";

    public string to = "";

    public List<AnimatorCondition> conditions = [];

    public bool hasExitTime;

    /// <summary>Normalised time of the source state (1 is the end of its first play).</summary>
    public float exitTime = 1f;

    /// <summary>Seconds of animator time the crossfade lasts; 0 switches the pose at once.</summary>
    public float duration;

    public bool IsFromAnyState => string.Equals(from, AnyState, StringComparison.Ordinal);

    public AnimatorTransition When(string parameterName, AnimatorConditionMode conditionMode, float value = 0f)
    {
        conditions.Add(new AnimatorCondition { parameter = parameterName, mode = conditionMode, threshold = value });
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }
}
