using Core.Systems;
using PlayIsles.Engine;

namespace QuabPlugin
{
    /// <summary>The rate-us timer; each scene's interactive system registers itself here when it starts.</summary>
    public class LovingTheGame : Component
    {
        [NonSerialized]
        public InteractiveSystem? interactiveSystem;

        /// <summary>Stops counting play time (a scene that is not a game scene is coming).</summary>
        public virtual void StopTimer()
        {
        }

        /// <summary>Starts counting play time towards the rate-us prompt (a game scene has loaded).</summary>
        public virtual void tryShowDialog()
        {
        }
    }
}
