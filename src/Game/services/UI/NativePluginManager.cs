using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin.UI
{
    /// <summary>
    /// Finds the native plugin once per run: its class (handed the hosting activity first) and the
    /// object its static "getInstance" returns.
    /// </summary>
    public static class NativePluginManager
    {
        public const string PluginClassName = "QuabPlugin";

        private static readonly WorldStatic<NativeClass?> pluginClass = new(() => null);
        private static readonly WorldStatic<NativeClass?> pluginInstance = new(() => null);

        public static NativeClass PluginClass
        {
            get
            {
                NativeClass? found = pluginClass.Value;
                if (found is null)
                {
                    NativeBridge bridge = NativeBridge.Current;
                    found = bridge.GetClass(PluginClassName);
                    object? activity = bridge.GetClass("PlayerActivity").CallStatic("currentActivity");
                    found.CallStatic("SetStatic", "mainActivity", activity);
                    pluginClass.Value = found;
                }

                return found;
            }
        }

        /// <summary>The plugin object; the class itself stands in when the platform hands back no separate object.</summary>
        public static NativeClass PluginInstance
        {
            get
            {
                NativeClass? found = pluginInstance.Value;
                if (found is null)
                {
                    NativeClass owner = PluginClass;
                    found = owner.CallStatic("getInstance") as NativeClass ?? owner;
                    pluginInstance.Value = found;
                }

                return found;
            }
        }
    }
}
