using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// A method called by name on the components of the animator's node when the state's time passes
/// <see cref="time"/> (seconds into the clip). A method with one parameter receives the argument of
/// its type: <see cref="stringParameter"/>, <see cref="floatParameter"/>, <see cref="intParameter"/>,
/// or the event itself.
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimationEvent
{
    public float time;

    public string function = "";

    public string stringParameter = "";

    public float floatParameter;

    public int intParameter;
}
