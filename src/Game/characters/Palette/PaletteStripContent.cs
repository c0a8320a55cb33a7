using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

namespace Core.Systems.Palette
{
    /// <summary>
    /// A strip of palette characters under the finger: a press starts a scroll, half a unit upward
    /// from the press on a character carries that character into the scene, otherwise the strip
    /// follows the finger, and the release flings it on.
    /// </summary>
    public abstract class PaletteStripContent : Component
    {
        public const float DRAG_THRESHOLD = 0.5f;
        public const int EMPTY = -999;

        /// <summary>How far the strip is flung past the finger: the last step of the finger times this.</summary>
        public const float FlingFactor = 5f;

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
        public int dragPointerId = EMPTY;

        [NonSerialized]
        public float offset;

        [NonSerialized]
        public float lastTouchX;

        [NonSerialized]
        public float currentTouchX;

        /// <summary>The first character of the strip whose touch collider holds the point.</summary>
        public abstract PaletteObject? GetDragCharacter(Vector2 worldPoint);

        /// <summary>Takes a character pulled up out of the strip off it.</summary>
        protected abstract void RemoveFromStrip(PaletteObject pulled);

        /// <summary>A press on the strip: the strip takes the pointer, and the character under it may be pulled out.</summary>
        public IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (dragPointerId != EMPTY)
            {
                return null;
            }

            dragObject = GetDragCharacter(worldPoint);
            dragStart = worldPoint;
            dragPointerId = pointerId;
            float touchX = TouchX(worldPoint);
            offset = touchX - Node.LocalPosition.X;
            lastTouchX = currentTouchX = touchX;
            return palette;
        }

        /// <summary>Half a unit upward from the press on a character carries it into the scene; otherwise the strip follows the finger.</summary>
        public IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != dragPointerId)
            {
                return null;
            }

            if (dragObject != null && worldPoint.Y - dragStart.Y >= DRAG_THRESHOLD && palette != null)
            {
                PaletteObject pulled = dragObject;
                dragObject = null;
                palette.TransferObjectToCurrentScene(pulled);
                RemoveFromStrip(pulled);
                dragPointerId = EMPTY;
                return pulled.OnPointerDown(worldPoint, pointerId);
            }

            float touchX = TouchX(worldPoint);
            lastTouchX = currentTouchX;
            currentTouchX = touchX;
            targetPosition = touchX - offset;
            return palette;
        }

        /// <summary>The release flings the strip on.</summary>
        public virtual IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => EndScroll(pointerId) ? palette : null;

        /// <summary>Ends the scroll of <paramref name="pointerId"/> with its fling; false for any other pointer.</summary>
        protected bool EndScroll(int pointerId)
        {
            if (pointerId != dragPointerId)
            {
                return false;
            }

            dragObject = null;
            dragPointerId = EMPTY;
            targetPosition += (currentTouchX - lastTouchX) * FlingFactor;
            return true;
        }

        private float TouchX(Vector2 worldPoint) =>
            palette != null ? palette.Node.InverseTransformPoint(new Vector3(worldPoint, 0f)).X : worldPoint.X;
    }
}
