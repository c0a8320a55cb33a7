using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>One test of a transition: a parameter compared by <see cref="mode"/> (with <see cref="threshold"/> for numbers).</summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimatorCondition
{
    public string parameter = "";

    public AnimatorConditionMode mode;

    public float threshold;
}
