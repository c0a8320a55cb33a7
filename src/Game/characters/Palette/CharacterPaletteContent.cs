using System.Numerics;
using PlayIsles.Engine;

namespace Core.Systems.Palette
{
    /// <summary>
    /// A single-strip content without pages: every character of the tab in one row that follows the
    /// finger between soft limits and flings. The palette uses the paged content; this one is kept for
    /// palettes that want one row.
    /// </summary>
    public class CharacterPaletteContent : Component
    {
        public const float DRAG_THRESHOLD = 0.5f;
        public const int EMPTY = -999;

        public float gap = 2f;
        public float scaleFactor = 0.5f;
        public float restLine;
        public float zOrder;

        [NonSerialized]
        public CharacterPalette? palette;

        [NonSerialized]
        public PaletteTab? currentTab;

        /// <summary>The characters of the strip, in display order.</summary>
        [NonSerialized]
        public List<PaletteObject> toInclude = [];

        [NonSerialized]
        public float width;

        [NonSerialized]
        public float leftLimit;

        [NonSerialized]
        public float rightLimit;

        [NonSerialized]
        public float softLeftLimit;

        [NonSerialized]
        public float softRightLimit;

        [NonSerialized]
        public float targetPosition;

        [NonSerialized]
        public PaletteObject? dragObject;

        [NonSerialized]
        public Vector2 dragStart;

        [NonSerialized]
        public int dragPointerId = EMPTY;

        [NonSerialized]
        public float offset;

        [NonSerialized]
        public float lastTouchX;

        [NonSerialized]
        public float currentTouchX;
    }
}
