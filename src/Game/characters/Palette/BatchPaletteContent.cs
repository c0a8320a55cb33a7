using System.Numerics;
using PlayIsles.Engine;

namespace Core.Systems.Palette
{
    /// <summary>
    /// The palette's paged strip: the current tab cut into pages one camera width apart, of which only
    /// the current one holds real characters. It follows the finger, snaps to a page, turns the page on
    /// a swipe, lets a character be pulled up into the scene and takes dropped characters back.
    /// </summary>
    public class BatchPaletteContent : Component
    {
        public const float DRAG_THRESHOLD = 0.5f;
        public const int EMPTY = -999;

        [NonSerialized]
        public int BatchSize = 5;

        /// <summary>Divisor of the camera width in the page-size rule.</summary>
        public float gap = 2f;
        public float restLine;
        public float zOrder;

        [NonSerialized]
        public float targetPosition;

        [NonSerialized]
        public CharacterPalette? palette;

        [NonSerialized]
        public PaletteTab? currentTab;

        [NonSerialized]
        public PaletteObject? dragObject;

        [NonSerialized]
        public Vector2 dragStart;

        [NonSerialized]
        public float width;

        [NonSerialized]
        public float leftLimit;

        [NonSerialized]
        public float rightLimit;

        [NonSerialized]
        public float lastTouchX;

        [NonSerialized]
        public float currentTouchX;

        [NonSerialized]
        public List<Batch> batches = [];

        [NonSerialized]
        public int batchIndex = -1;

        [NonSerialized]
        public int nextBatchIndex = -1;

        public SceneNode? leftScroll;
        public SceneNode? rightScroll;

        [NonSerialized]
        public int dragPointerId = EMPTY;

        [NonSerialized]
        public float offset;
    }
}
