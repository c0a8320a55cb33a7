/*
 * Seats one object at a time, with the field child marking the seat as taken. OnHandleInteractee
 * claims the seat and switches the sitter's main collider off; OnChildRemoved switches it back on
 * and frees the seat, so a change to one needs its counterpart in the other. The sitter is saved
 * within the bench's own record and restored from it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;

namespace Lorvik.Grindlewick
{
    /// <summary>A bench that seats one object (or, with <see cref="characterOnly"/>, one character); it is never dragged.</summary>
    public class IOBench : IObject
    {
        public bool characterOnly;
        public Vector3 restPoint;

        [NonSerialized]
        public IObject? child;

        [NonSerialized]
        public Animator? animator;

        public override void Init()
        {
            id = ID.CHAIR;
            onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.BOUNDARIES, ID.GAP);
            animator = GetComponent<Animator>();
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            // A refusal comes before anything is changed, so the object's collider and rotation
            // stay as they were. With characterOnly set, a non-character is refused even by an
            // empty bench.
            if (child != null || (characterOnly && interactee.id != ID.CHARACTER))
            {
                return false;
            }

            child = interactee;
            EnableMainCollider(interactee, false);
            Seating.SitOn(this, interactee, restPoint, animator, IOChair.OccupiedTrigger);
            // Local identity gives the sitter its parent's tilt; OnChildRemoved resets the world
            // rotation instead, so none of that tilt is carried away.
            interactee.LocalRotation = Quaternion.Identity;
            return true;
        }

        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return Seating.DropToFoot(this, interactee);
        }

        /// <summary>Whoever leaves the bench stands upright again, touchable by drops as before.</summary>
        public override void OnChildRemoved(IEntity child)
        {
            ArgumentNullException.ThrowIfNull(child);
            EnableMainCollider(child, true);
            child.Node.Rotation = Quaternion.Identity;
            // The parameter hides the field, hence this.child. Another child leaving does not free
            // the seat, though its collider, its rotation and the idle trigger are still handled.
            if (ReferenceEquals(child, this.child))
            {
                this.child = null;
            }

            if (animator != null)
            {
                animator.SetTrigger(IOChair.IdleTrigger);
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node, HeldOptions.Seated);

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HeldRecords.Restore(this, node, null, made => made.OnHandleInteractor(this), HeldOptions.Seated);
        }

        /// <summary>
        /// Shared with IOBoatSit; an entity without a main collider is left as it is.
        /// </summary>
        internal static void EnableMainCollider(IEntity entity, bool enabled)
        {
            BoxCollider? collider = entity.MainCollider();
            if (collider != null)
            {
                collider.Enabled = enabled;
            }
        }
    }
}
