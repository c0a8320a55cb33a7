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
    }
}
