using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine.Animation;

namespace Lorvik.Grindlewick
{
    /// <summary>A trampoline for one object at a time: it bounces while someone stands on it. A character on it goes into its "Trampoline" state.</summary>
    public class IETrampoline : IObject
    {
        public const string BounceState = "trampolin_animation";
        public const string EmptyState = "empty";

        public Animator? animator;

        [NonSerialized]
        public Animator? animator1;

        [NonSerialized]
        public IObject? child;

        /// <summary>Where the bottom of what is on the trampoline stands (its bed), local.</summary>
        public Vector3 restPoint;

        public override void Init()
        {
            id = ID.TRAMPOLINE;
            animator1 = GetComponentInChildren<Animator>(includeInactive: true);
        }

        /// <summary>Anything whose filter lists the trampoline is taken while it is free.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (child != null)
            {
                return false;
            }

            child = interactee;
            Seating.StandOn(this, interactee, restPoint);
            if (animator1 != null)
            {
                animator1.Play(BounceState);
            }

            return true;
        }

        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return Seating.DropToFoot(this, interactee);
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

        public override void OnChildRemoved(IEntity child)
        {
            if (ReferenceEquals(child, this.child))
            {
                this.child = null;
            }

            if (animator != null)
            {
                animator.SetTrigger(IOChair.IdleTrigger);
            }

            if (animator1 != null)
            {
                animator1.Play(EmptyState);
            }
        }

        /// <summary>Whether an object stands directly on the trampoline.</summary>
        public bool IsOccupied() => SeatRecord.Occupant(this) != null;

        public override JsonNode? ToJSON(JsonNode? node) => SeatRecord.Write(this, base.ToJSON(node));

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            SeatRecord.Restore(this, node);
        }
    }
}
