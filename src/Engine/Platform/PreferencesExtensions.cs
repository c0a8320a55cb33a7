namespace PlayIsles.Engine.Platform;

public static class PreferencesExtensions
{
    extension(World world)
    {
        /// <summary>The world's saved settings.</summary>
        public Preferences Preferences => world.GetService(static w => new Preferences(w));
    }
}
