namespace PlayIsles.Engine.Animation;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The kinds of value are named as documents write them.")]
public enum AnimatorParameterType
{
    /// <summary>A flag that stays set until a transition that tests it fires, or until reset.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}
