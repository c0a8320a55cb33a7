namespace Library
{
    /// <summary>An easing equation: the value between <paramref name="start"/> and <paramref name="end"/> at progress <paramref name="t"/>.</summary>
    public delegate float EasingFunction(float start, float end, float t);
}
