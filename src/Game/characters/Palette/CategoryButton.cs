using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace Core.Systems.Palette
{
    /// <summary>One of the palette's category buttons (world, kind): where it stands shown and hidden, and the icon it shows.</summary>
    [Serializable]
    public class CategoryButton
    {
        public float showX;
        public float hideX;
        public SceneNode? transform;

        /// <summary>The icon object currently shown in the button.</summary>
        [NonSerialized]
        public SceneNode? animation;
    }
}
