using Core.Systems;
using PlayIsles.Engine;

namespace QuabPlugin
{
    /// <summary>The rate-us timer; each scene's interactive system registers itself here when it starts.</summary>
    public class LovingTheGame : Component
    {
        [NonSerialized]
        public InteractiveSystem? interactiveSystem;
    }
}
