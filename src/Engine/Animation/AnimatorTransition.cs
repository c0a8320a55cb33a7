using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds and,
/// with <see cref="hasExitTime"/>, once the source state's normalised time reaches
/// <see cref="exitTime"/>. The switch happens at once; <see cref="duration"/> is the blend time
/// the host may show.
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

    /// <summary>Seconds.</summary>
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
