using PlayIsles.Engine;

namespace Core.Systems.Palette
{
    /// <summary>One page of the palette strip: placeholders, or real characters while it is the current page.</summary>
    public class Batch : Component
    {
        public CharacterPalette? palette;
        public BatchPaletteContent? content;

        /// <summary>The page's entries in display order: placeholders or real objects.</summary>
        [NonSerialized]
        public List<PaletteObject> paletteObjects = [];

        public float scaleFactor = 0.5f;
        public float gap = 4f;
        public float restLine = -2.14f;
        public float zOrder;

        /// <summary>True once every placeholder of the page was replaced.</summary>
        public bool IsLoaded { get; private set; }

        /// <summary>Distance the page's entries take: one gap per entry and one more.</summary>
        public float Width => gap * (paletteObjects.Count + 1);
    }
}
