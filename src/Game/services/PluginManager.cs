using PlayIsles.Engine;

namespace QuabPlugin
{
    /// <summary>The services root. Until its services are built it reports itself not ready.</summary>
    public class PluginManager : Component
    {
        private static readonly WorldStatic<PluginManager?> InstanceSlot = new(() => null);

        public static PluginManager? Instance
        {
            get => InstanceSlot.Value;
            protected set => InstanceSlot.Value = value;
        }

        /// <summary>True once the services root has built its services.</summary>
        public static bool IsReady => World.CurrentOrNull is not null && Instance && Instance!.isReady;

        [NonSerialized]
        protected bool isReady;

        /// <summary>The component beside the root holding the dialog templates and the localization table.</summary>
        [NonSerialized]
        public PluginResources? Resources;

        [NonSerialized]
        public global::QuabPlugin.Localization.CSV.LocalizationManager? Localization;

        [NonSerialized]
        public global::QuabPlugin.UI.UIManager? UI;

        public PlayIsles.Engine.Assets.TextAsset? LocalizationTable => Resources ? Resources!.Localization : null;
    }
}
