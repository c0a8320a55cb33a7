using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A boat's seat for one character, who sets off with a splash; anything else let go on it is sent
    /// on toward <see cref="OnExitHere"/> while the drop goes on to the next receiver.
    /// </summary>
    public class IOBoatSit : IObject
    {
        public const string RideSound = "Audio/boat ride";

        /// <summary>How far above the hull a character let go is still seated: a child lets go over the boat, not in it.</summary>
        public const float RiderReach = 1.8f;

        [NonSerialized]
        private AudioClip? rideClip;

        /// <summary>Kept for content; the boat seat takes characters only.</summary>
        public bool characterOnly;
        public Vector3 restPoint;

        [NonSerialized]
        public IObject? child;

        [NonSerialized]
        public Animator? animator;

        [NonSerialized]
        public LerpFunction? lerpFrom;

        public SceneNode? OnExitHere;

        [NonSerialized]
        private bool reaching;

        public override void Init()
        {
            id = ID.CHAIR;
            onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.BOUNDARIES, ID.GAP);
            lerpFrom = LerpFunction.GetLerpFunction(Easing.Linear, 0.1f, null);
            animator = GetComponent<Animator>();
            rideClip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(RideSound) : null;
            if (!reaching)
            {
                reaching = true;
                DropReach.Grow(this, RiderReach);
            }
        }

        /// <summary>The front of the hull answers presses for the boat, ahead of the rider behind it.</summary>
        public override void OnRegistered()
        {
            base.OnRegistered();
            HullFront.Register(this);
        }

        public override void OnUnRegistered()
        {
            HullFront.UnRegister(this);
            base.OnUnRegistered();
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (child != null || interactee.id != ID.CHARACTER)
            {
                if (OnExitHere != null)
                {
                    interactee.MoveTo(OnExitHere.Position, lerpFrom, isLocal: false);
                }

                return false;
            }

            child = interactee;
            IOBench.EnableMainCollider(interactee, false);
            Seating.Seat(this, interactee, restPoint, animator, IOChair.OccupiedTrigger);
            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, rideClip);
            return true;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

        public override void OnChildRemoved(IEntity child)
        {
            ArgumentNullException.ThrowIfNull(child);
            IOBench.EnableMainCollider(child, true);
            if (ReferenceEquals(child, this.child))
            {
                this.child = null;
            }

            if (animator != null)
            {
                animator.SetTrigger(IOChair.IdleTrigger);
            }
        }

        /// <summary>Whether an object sits directly on the seat.</summary>
        public bool IsOccupied() => HeldRecords.First(Node) != null;

        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node, HeldOptions.Seated);

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HeldRecords.Restore(this, node, null, made => made.OnHandleInteractor(this), HeldOptions.Seated);
        }
    }
}
