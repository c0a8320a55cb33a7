using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin.WebView
{
    /// <summary>The web-view bridge's own handles on the native plugin, found once per run.</summary>
    public static class NativePluginManager
    {
        private static readonly WorldStatic<NativeClass?> pluginClass = new(() => null);
        private static readonly WorldStatic<NativeClass?> pluginInstance = new(() => null);

        public static NativeClass PluginClass => pluginClass.Value ??= NativePlugin.OpenClass();

        public static NativeClass PluginInstance => pluginInstance.Value ??= NativePlugin.GetInstance(PluginClass);
    }
}
