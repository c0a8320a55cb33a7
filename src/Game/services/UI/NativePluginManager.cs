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

        private static readonly WorldStatic<NativeClass?> ClassSlot = new(() => null);
        private static readonly WorldStatic<NativeClass?> InstanceSlot = new(() => null);

        public static NativeClass PluginClass
        {
            get
            {
                NativeClass? pluginClass = ClassSlot.Value;
                if (pluginClass is null)
                {
                    NativeBridge bridge = NativeBridge.Current;
                    pluginClass = bridge.GetClass(PluginClassName);
                    object? activity = bridge.GetClass("PlayerActivity").CallStatic("currentActivity");
                    pluginClass.CallStatic("SetStatic", "mainActivity", activity);
                    ClassSlot.Value = pluginClass;
                }

                return pluginClass;
            }
        }

        /// <summary>The plugin object; the class itself stands in when the platform hands back no separate object.</summary>
        public static NativeClass PluginInstance
        {
            get
            {
                NativeClass? instance = InstanceSlot.Value;
                if (instance is null)
                {
                    NativeClass pluginClass = PluginClass;
                    instance = pluginClass.CallStatic("getInstance") as NativeClass ?? pluginClass;
                    InstanceSlot.Value = instance;
                }

                return instance;
            }
        }
    }
}
