using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

namespace SceneCreator
{
    /// <summary>
    /// The scrolling strip of the scene-creation palette: its copies stand in a row 5 units apart,
    /// centred on it. One finger scrolls it, without bounds, and a release flings it on; a press on a
    /// copy that then rises half a unit takes that copy out.
    /// </summary>
    public class CreatorContent : Component
    {
        public const float DRAG_THRESHOLD = 0.5f;
        public const float Spacing = 5f;

        /// <summary>How much of the way to its target a strip without a finger goes each frame.</summary>
        public const float FreeEase = 0.3f;

        [NonSerialized]
        public SceneCreatorPalette? palette;

        [NonSerialized]
        public List<PaletteWrapper> wrappers = [];

        /// <summary>The strip's scroll, in the palette's frame and without bounds.</summary>
        public StripScroller<PaletteWrapper> Scroller { get; } = new()
        {
            LeftLimit = float.NegativeInfinity,
            RightLimit = float.PositiveInfinity,
            LeftLimitSoft = float.NegativeInfinity,
            RightLimitSoft = float.PositiveInfinity,
        };

        public bool IsScrolling => Scroller.IsHeld;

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
            float x = Scroller.Step(local.X, FreeEase);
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

            PaletteWrapper? pressed = null;
            for (int i = 0; i < wrappers.Count; i++)
            {
                if (wrappers[i].IsOverlapPoint(worldPoint))
                {
                    pressed = wrappers[i];
                    break;
                }
            }

            Scroller.Press(pointerId, worldPoint, pressed, LocalX(worldPoint), Node.LocalPosition.X);
            return palette;
        }

        public IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (!Scroller.IsHeldBy(pointerId) || palette == null)
            {
                return null;
            }

            if (Scroller.Pressed != null && Scroller.RiseSincePress(worldPoint) >= DRAG_THRESHOLD)
            {
                IObject? copy = Scroller.TakePressed()!.TakeOut();
                if (copy == null)
                {
                    return null;
                }

                IObject? owner = copy.OnPointerDown(worldPoint, pointerId);
                RegisterParts(copy);
                return owner;
            }

            Scroller.Target = Scroller.Follow(LocalX(worldPoint));
            return palette;
        }

        public IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => palette != null && Scroller.Release(pointerId) ? palette : null;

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
