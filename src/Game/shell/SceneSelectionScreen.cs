using PlayIsles.Engine;

namespace Common.Scripts.Base.Core.Other
{
    /// <summary>An island's scene-selection screen: it names the island and its play button; the tiles do the work.</summary>
    public class SceneSelectionScreen : Component
    {
        public IslandNames world;
        public SceneNode? playBtn;
    }
}
