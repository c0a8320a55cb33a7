using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// A method called by name on the components of the animator's node when the state's time passes
/// <see cref="time"/> (seconds into the clip). A method with one parameter receives the argument of
/// its type: the event itself, <see cref="stringParameter"/>, <see cref="floatParameter"/>,
/// <see cref="intParameter"/>, or <see cref="objectParameter"/> for a parameter of an asset type
/// (none when the asset is not of that type).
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

    /// <summary>An asset handed to a receiver whose parameter is of its type (a sound clip, a sprite, a template...).</summary>
    public EngineObject? objectParameter;
}
