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

        [NonSerialized]
        public CharacterPalette? palette;

        [NonSerialized]
        public PaletteTab? currentTab;

        /// <summary>The strip's scroll, in the palette's frame.</summary>
        public StripScroller<PaletteObject> Scroller { get; } = new();

        /// <summary>The first character of the strip whose touch collider holds the point.</summary>
        public abstract PaletteObject? GetDragCharacter(Vector2 worldPoint);

        /// <summary>Takes a character pulled up out of the strip off it.</summary>
        protected abstract void RemoveFromStrip(PaletteObject pulled);

        /// <summary>A press on the strip: the strip takes the pointer, and the character under it may be pulled out.</summary>
        public IObject? OnPointerDown(Vector2 worldPoint, int pointerId) =>
            Scroller.Press(pointerId, worldPoint, GetDragCharacter(worldPoint), TouchX(worldPoint), Node.LocalPosition.X) ? palette : null;

        /// <summary>Half a unit upward from the press on a character carries it into the scene; otherwise the strip follows the finger.</summary>
        public IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (!Scroller.IsHeldBy(pointerId))
            {
                return null;
            }

            if (Scroller.Pressed != null && Scroller.RiseSincePress(worldPoint) >= DRAG_THRESHOLD && palette != null)
            {
                PaletteObject pulled = Scroller.TakePressed()!;
                palette.TransferObjectToCurrentScene(pulled);
                RemoveFromStrip(pulled);
                return pulled.OnPointerDown(worldPoint, pointerId);
            }

            Scroller.Target = Scroller.Follow(TouchX(worldPoint));
            return palette;
        }

        /// <summary>The release flings the strip on.</summary>
        public virtual IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => Scroller.Release(pointerId) ? palette : null;

        private float TouchX(Vector2 worldPoint) =>
            palette != null ? palette.Node.InverseTransformPoint(new Vector3(worldPoint, 0f)).X : worldPoint.X;
    }
}
