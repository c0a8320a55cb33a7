using System.Diagnostics.CodeAnalysis;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// One key of a <see cref="ClipCurve"/>: the value at <see cref="time"/> (seconds into the clip).
/// Between two keys a number goes in a straight line, or holds this key's value up to the next key
/// when <see cref="stepped"/>. Which of <see cref="value"/>, <see cref="sprite"/> and
/// <see cref="color"/> counts depends on the curve's property.
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class ClipKey
{
    public float time;

    public float value;

    public bool stepped;

    public Sprite? sprite;

    public Color color = Color.White;
}
