using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

namespace SceneCreator
{
    /// <summary>
    /// The scrolling strip of the scene-creation palette: its copies stand in a row 5 units apart,
    /// centred on it. One finger scrolls it, without bounds, and a release flings it on; a press on a
    /// copy that then rises half a unit takes that copy out.
    /// </summary>
    public class CreatorContent : Component
    {
        public const int EMPTY = -999;
        public const float DRAG_THRESHOLD = 0.5f;
        public const float Spacing = 5f;
        public const float FlingFactor = 5f;

        [NonSerialized]
        public SceneCreatorPalette? palette;

        [NonSerialized]
        public List<PaletteWrapper> wrappers = [];

        [NonSerialized]
        public int dragPointerId = EMPTY;

        [NonSerialized]
        public PaletteWrapper? dragWrapper;

        [NonSerialized]
        public Vector2 dragStart;

        [NonSerialized]
        public float offset;

        [NonSerialized]
        public float lastTouchX;

        [NonSerialized]
        public float currentTouchX;

        /// <summary>The strip's target local x.</summary>
        [NonSerialized]
        public float targetPosition;

        public bool IsScrolling => dragPointerId != EMPTY;

        public void AddWrapper(PaletteWrapper wrapper)
        {
            ArgumentNullException.ThrowIfNull(wrapper);
            wrapper.position = Vector3.Zero;
            wrappers.Add(wrapper);
        }

        /// <summary>A row 5 units apart centred on the strip, at local height 1 and depth −1.</summary>
        public void UpdatePositions()
        {
            int count = wrappers.Count;
            for (int i = 0; i < count; i++)
            {
                wrappers[i].position = new Vector3((-Spacing * count / 2f) + (Spacing / 2f) + (Spacing * i), 1f, -1f);
            }
        }

        public void IUpdate()
        {
            for (int i = 0; i < wrappers.Count; i++)
            {
                wrappers[i].IUpdate();
            }

            Vector3 local = Node.LocalPosition;
            float x = Mathx.Lerp(local.X, targetPosition, IsScrolling ? 1f : 0.3f);
            if (local.X != x)
            {
                Node.LocalPosition = local with { X = x };
            }
        }

        public IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (IsScrolling || palette == null)
            {
                return null;
            }

            dragWrapper = null;
            for (int i = 0; i < wrappers.Count; i++)
            {
                if (wrappers[i].IsOverlapPoint(worldPoint))
                {
                    dragWrapper = wrappers[i];
                    break;
                }
            }

            dragPointerId = pointerId;
            dragStart = worldPoint;
            float x = LocalX(worldPoint);
            offset = x - Node.LocalPosition.X;
            lastTouchX = x;
            currentTouchX = x;
            return palette;
        }

        public IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != dragPointerId || palette == null)
            {
                return null;
            }

            if (dragWrapper != null && worldPoint.Y - dragStart.Y >= DRAG_THRESHOLD)
            {
                dragPointerId = EMPTY;
                PaletteWrapper taken = dragWrapper;
                dragWrapper = null;
                IObject? copy = taken.TakeOut();
                if (copy == null)
                {
                    return null;
                }

                IObject? owner = copy.OnPointerDown(worldPoint, pointerId);
                RegisterParts(copy);
                return owner;
            }

            float x = LocalX(worldPoint);
            lastTouchX = currentTouchX;
            currentTouchX = x;
            targetPosition = x - offset;
            return palette;
        }

        public IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != dragPointerId || palette == null)
            {
                return null;
            }

            targetPosition += (currentTouchX - lastTouchX) * FlingFactor;
            dragWrapper = null;
            dragPointerId = EMPTY;
            return palette;
        }

        /// <summary>The receivers inside a copy taken into the scene (a stand's top, a plate's station) join the scene with it.</summary>
        private static void RegisterParts(IObject copy)
        {
            foreach (IEntity part in copy.Node.GetComponentsInChildren<IEntity>(includeInactive: false))
            {
                if (part.iSystem == null && copy.iSystem != null)
                {
                    part.SetISystem(copy.iSystem);
                }
            }
        }

        private float LocalX(Vector2 worldPoint) => palette!.Node.InverseTransformPoint(new Vector3(worldPoint, 0f)).X;
    }
}
