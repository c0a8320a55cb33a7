using System.Collections;
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Rendering;

namespace _Pennock.Scripts
{
    /// <summary>
    /// A magnifying glass: pressed, it grows and is drawn in front of everything; let go, it shrinks
    /// and goes back among the others half a second later. Held, it moves at most to the edge of
    /// where it stands each frame, so it glides over what it looks at.
    /// </summary>
    public class IOMagnifyingGlass : IOSimple
    {
        public const int HeldSortingOrder = 100;
        public const float BackDelay = 0.5f;

        public Animator? _animator;
        public string bigToSmallName = "BigToSmall";
        public string smallToBigName = "SmallToBig";
        public float maxY = -3f;
        public float minY = -30f;
        public float maxX = 1000f;
        public float minX = 2.9f;

        [NonSerialized]
        public SortingGroup? _sortingOrder;

        [NonSerialized]
        private Routine? sortingChange;

        protected override void OnCreate()
        {
            base.OnCreate();
            _sortingOrder = GetComponentInChildren<SortingGroup>(includeInactive: true);
        }

        public override void Init()
        {
            base.Init();
            if (_sortingOrder == null)
            {
                _sortingOrder = GetComponentInChildren<SortingGroup>(includeInactive: true);
            }

            if (_animator == null)
            {
                Log.Warning("Magnifying glass '" + Name + "' has no animator: it keeps its size.");
            }

            if (_sortingOrder == null)
            {
                Log.Warning("Magnifying glass '" + Name + "' has no sorting group: it is drawn where it lies.");
            }
        }

        /// <summary>The first finger grows it; a second finger meanwhile changes nothing.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (draggingPointerId != EMPTY)
            {
                return null;
            }

            Play(smallToBigName);
            ChangeSorting(0f, HeldSortingOrder);
            return base.OnPointerDown(worldPoint, pointerId);
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != draggingPointerId)
            {
                return null;
            }

            Play(bigToSmallName);
            ChangeSorting(BackDelay, 0);
            return base.OnPointerUp(worldPoint, pointerId);
        }

        /// <summary>Held, one step moves its centre at most to the edge of its own box.</summary>
        public override Vector3 OnPositionUpdate(Vector3 newPosition)
        {
            if (draggingPointerId != EMPTY)
            {
                newPosition.Y = Math.Clamp(newPosition.Y, Bottom, Top);
                newPosition.X = Math.Clamp(newPosition.X, Left, Right);
            }

            return base.OnPositionUpdate(newPosition);
        }

        /// <summary>Waits <paramref name="delay"/> seconds (at least until the next frame), then draws the glass at <paramref name="order"/>.</summary>
        public IEnumerator SetSortingOrder(float delay, int order)
        {
            yield return null;
            if (delay > 0f)
            {
                yield return Wait.Seconds(delay);
            }

            if (_sortingOrder != null)
            {
                _sortingOrder.SortingOrder = order;
            }

            sortingChange = null;
        }

        private void ChangeSorting(float delay, int order)
        {
            if (sortingChange is not null)
            {
                StopRoutine(sortingChange);
                sortingChange = null;
            }

            if (IsActiveAndEnabled)
            {
                sortingChange = StartRoutine(SetSortingOrder(delay, order));
            }
        }

        private void Play(string state)
        {
            if (_animator != null)
            {
                _animator.Play(state);
            }
        }
    }
}
