using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>A named value transitions test, with the value an animator starts from.</summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimatorParameter
{
    public string name = "";

    public AnimatorParameterType type;

    public bool defaultBool;

    public float defaultFloat;

    public int defaultInt;
}
