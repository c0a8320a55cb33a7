using PlayIsles.Engine.Platform;

namespace QuabPlugin
{
    /// <summary>
    /// How a bridge finds the services plugin's native side: its class, handed the hosting activity
    /// before anything else is asked of it, and the object its static "getInstance" returns. Each
    /// bridge keeps what it found for the run.
    /// </summary>
    public static class NativePlugin
    {
        public const string ClassName = "QuabPlugin";

        public static NativeClass OpenClass()
        {
            NativeBridge bridge = NativeBridge.Current;
            NativeClass found = bridge.GetClass(ClassName);
            object? activity = bridge.GetClass("PlayerActivity").CallStatic("currentActivity");
            found.CallStatic("SetStatic", "mainActivity", activity);
            return found;
        }

        /// <summary>The plugin object; the class itself stands in when the platform hands back no separate object.</summary>
        public static NativeClass GetInstance(NativeClass pluginClass)
        {
            ArgumentNullException.ThrowIfNull(pluginClass);
            return pluginClass.CallStatic("getInstance") as NativeClass ?? pluginClass;
        }
    }
}
