namespace Library
{
    /// <summary>How an object move is eased: the equation, the progress added per step, the wait between steps, and what to do at the end.</summary>
    public class LerpFunction
    {
        /// <summary>Where <see cref="Easing.EaseOutBounce"/> first reaches its end: the moment a landing sounds.</summary>
        public const float GroundHitPoint = 1f / 2.75f;

        public EasingFunction function = Easing.Linear;
        public float step;
        public object? wait;
        public IObjectDelegate? OnFinish;
        public bool playGroundHitSound;

        public static LerpFunction GetLerpFunction(EasingFunction function, float step, object? wait) =>
            new() { function = function, step = step, wait = wait };

        /// <summary>A bounce onto a surface over 35 steps, with the landing sound.</summary>
        public static LerpFunction GetGroundHitFunction() =>
            new() { function = Easing.EaseOutBounce, step = 0.03f, wait = null, playGroundHitSound = true };
    }
}
