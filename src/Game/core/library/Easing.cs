namespace Library
{
    /// <summary>The standard easing equations, each (start, end, t) → value with t in [0, 1].</summary>
    public static class Easing
    {
        private const float BounceEnd = 2.75f;

        public static float Linear(float start, float end, float t) => start + ((end - start) * t);

        public static float EaseInQuad(float start, float end, float t) => start + ((end - start) * t * t);

        public static float EaseOutQuad(float start, float end, float t) => start + ((end - start) * t * (2f - t));

        public static float EaseInOutQuad(float start, float end, float t)
        {
            float d = end - start;
            t *= 2f;
            if (t < 1f)
            {
                return start + (d / 2f * t * t);
            }

            t--;
            return start - (d / 2f * ((t * (t - 2f)) - 1f));
        }

        public static float EaseInCubic(float start, float end, float t) => start + ((end - start) * t * t * t);

        public static float EaseOutCubic(float start, float end, float t)
        {
            t--;
            return start + ((end - start) * ((t * t * t) + 1f));
        }

        public static float EaseInCirc(float start, float end, float t) => start - ((end - start) * (MathF.Sqrt(1f - (t * t)) - 1f));

        public static float EaseOutCirc(float start, float end, float t)
        {
            t--;
            return start + ((end - start) * MathF.Sqrt(1f - (t * t)));
        }

        public static float EaseInSine(float start, float end, float t) => start + ((end - start) * (1f - MathF.Cos(t * MathF.PI / 2f)));

        public static float EaseOutSine(float start, float end, float t) => start + ((end - start) * MathF.Sin(t * MathF.PI / 2f));

        public static float EaseInOutSine(float start, float end, float t) => start - ((end - start) / 2f * (MathF.Cos(MathF.PI * t) - 1f));

        /// <summary>Reaches <paramref name="end"/> first at t = 1/2.75, then bounces back to it three times.</summary>
        public static float EaseOutBounce(float start, float end, float t)
        {
            float d = end - start;
            if (t < 1f / BounceEnd)
            {
                return start + (d * 7.5625f * t * t);
            }

            if (t < 2f / BounceEnd)
            {
                t -= 1.5f / BounceEnd;
                return start + (d * ((7.5625f * t * t) + 0.75f));
            }

            if (t < 2.5f / BounceEnd)
            {
                t -= 2.25f / BounceEnd;
                return start + (d * ((7.5625f * t * t) + 0.9375f));
            }

            t -= 2.625f / BounceEnd;
            return start + (d * ((7.5625f * t * t) + 0.984375f));
        }

        public static float EaseInBounce(float start, float end, float t) => end - EaseOutBounce(0f, end - start, 1f - t);

        public static float EaseOutBack(float start, float end, float t)
        {
            const float s = 1.70158f;
            t--;
            return start + ((end - start) * ((t * t * (((s + 1f) * t) + s)) + 1f));
        }

        public static float EaseInBack(float start, float end, float t)
        {
            const float s = 1.70158f;
            return start + ((end - start) * t * t * (((s + 1f) * t) - s));
        }
    }
}
