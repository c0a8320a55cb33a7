using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace Lorvik.UI
{
    /// <summary>Lets one finger drag the credits up and down; its collider covers the whole view. A second finger is ignored until the first lifts.</summary>
    public class CreditsScroller : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
    {
        public const int NoPointer = -999;

        public Credits? credits;

        [NonSerialized]
        public BoxCollider? collider2D;

        [NonSerialized]
        public Camera? camera;

        [NonSerialized]
        public int pId = NoPointer;

        [NonSerialized]
        public float start;

        public void OnPointerPress(PointerEvent pointerEvent)
        {
            if (pId != NoPointer)
            {
                return;
            }

            pId = pointerEvent.PointerId;
            start = WorldY(pointerEvent);
        }

        public void OnPointerDrag(PointerEvent pointerEvent)
        {
            if (pointerEvent.PointerId != pId)
            {
                return;
            }

            float y = WorldY(pointerEvent);
            if (credits != null)
            {
                credits.OnDrag(y - start);
            }

            start = y;
        }

        public void OnPointerRelease(PointerEvent pointerEvent)
        {
            if (pointerEvent.PointerId == pId)
            {
                pId = NoPointer;
            }
        }

        protected override void OnStart()
        {
            collider2D = GetComponent<BoxCollider>();
            if (collider2D != null)
            {
                collider2D.Size = new Vector2(100f, 100f);
            }

            camera = Camera.Main;
        }

        private float WorldY(PointerEvent pointerEvent) =>
            camera != null ? camera.ScreenToWorld(pointerEvent.Position).Y : pointerEvent.WorldPosition.Y;
    }
}
