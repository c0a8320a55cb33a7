namespace PlayIsles.Engine.Input;

public static class InputWorldExtensions
{
    extension(World world)
    {
        /// <summary>The world's keys and pointers (injection, states and dispatch).</summary>
        public InputState Input => world.GetService(static w => new InputState(w));
    }
}
