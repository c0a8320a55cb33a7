using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Animation;

/// <summary>A channel's value: a number, or a sprite for sprite channels.</summary>
internal readonly record struct ClipSample(float Number, Sprite? Sprite)
{
    /// <summary>
    /// From a to b by t: numbers in a straight line (exactly b from t = 1); sprites and active flags,
    /// which cannot be part-way, switch to b from t = 0.5.
    /// </summary>
    public static ClipSample Mix(ClipSample a, ClipSample b, float t, bool discrete)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        return discrete ? (t >= 0.5f ? b : a) : new ClipSample(Mathx.LerpUnclamped(a.Number, b.Number, t), null);
    }

    public static bool IsDiscrete(ClipChannel channel) => channel is ClipChannel.Sprite or ClipChannel.Active;
}
