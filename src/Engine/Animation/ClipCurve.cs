using System.Diagnostics.CodeAnalysis;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// The keys of one property of one node: <see cref="path"/> names the node from the animator's node
/// ("" is that node, "Rig/Arm/Hand" a descendant; "Name[k]" the k-th later sibling of that name).
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class ClipCurve
{
    public string path = "";

    public ClipProperty property;

    /// <summary>For <see cref="ClipProperty.Field"/>: the component's registered type name (short, or full when shared).</summary>
    public string component = "";

    /// <summary>For <see cref="ClipProperty.Field"/>: the name of a float field or property of that component.</summary>
    public string field = "";

    public List<ClipKey> keys = [];

    public ClipCurve Key(float time, float value, bool stepped = false)
    {
        keys.Add(new ClipKey { time = time, value = value, stepped = stepped });
        return this;
    }

    public ClipCurve Key(float time, Sprite? sprite)
    {
        keys.Add(new ClipKey { time = time, sprite = sprite, stepped = true });
        return this;
    }

    public ClipCurve Key(float time, Color color, bool stepped = false)
    {
        keys.Add(new ClipKey { time = time, color = color, stepped = stepped });
        return this;
    }
}
