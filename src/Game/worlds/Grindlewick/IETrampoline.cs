using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A trampoline for one object at a time: whoever stands on it bounces, hop after hop, the mat giving
    /// under each landing, which is heard. A character on it goes into its "Trampoline" state.
    /// </summary>
    public class IETrampoline : IObject
    {
        public const string BounceState = "trampolin_animation";
        public const string EmptyState = "empty";
        public const string BounceSound = "Audio/trampoline";

        /// <summary>How high a hop goes above the mat.</summary>
        public const float HopHeight = 0.9f;

        /// <summary>One hop, landing to landing: the length of the mat's own bounce.</summary>
        public const float HopSeconds = 0.6f;

        /// <summary>Where in the mat's bounce it gives most, as a fraction of its length: a landing is played from there.</summary>
        public const float MatLowest = 0.5f;

        public Animator? animator;

        [NonSerialized]
        public Animator? animator1;

        [NonSerialized]
        public IObject? child;

        /// <summary>Where the bottom of what is on the trampoline stands (its bed), local.</summary>
        public Vector3 restPoint;

        [NonSerialized]
        private Routine? bouncing;

        [NonSerialized]
        private AudioClip? bounceClip;

        public override void Init()
        {
            id = ID.TRAMPOLINE;
            animator1 = GetComponentInChildren<Animator>(includeInactive: true);
            bounceClip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(BounceSound) : null;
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

            StopBouncing();
            if (IsActiveAndEnabled)
            {
                bouncing = StartRoutine(Bounce(interactee));
            }

            return true;
        }

        /// <summary>
        /// Once the jumper has landed on the mat it hops, up and down on the mat, until it is taken off;
        /// each landing is heard and gives the mat. However the bouncing ends, a jumper still on the mat
        /// stands on it again.
        /// </summary>
        public IEnumerator Bounce(IObject jumper)
        {
            while (jumper != null && jumper.moveCoroutine is not null && IsOn(jumper))
            {
                yield return null;
            }

            if (jumper == null || !IsOn(jumper))
            {
                yield break;
            }

            Vector3 rest = jumper.Node.LocalPosition;
            float time = 0f;
            try
            {
                LandOnTheMat();
                while (IsOn(jumper) && jumper.moveCoroutine is null)
                {
                    time += FrameTime.Delta;
                    if (time >= HopSeconds)
                    {
                        time -= HopSeconds;
                        LandOnTheMat();
                    }

                    float up = MathF.Sin(MathF.PI * time / HopSeconds);
                    jumper.Node.LocalPosition = rest + new Vector3(0f, HopHeight * up * up, 0f);
                    yield return null;
                }
            }
            finally
            {
                if (jumper != null && !jumper.IsDestroyed && IsOn(jumper))
                {
                    jumper.Node.LocalPosition = rest;
                }

                bouncing = null;
            }
        }

        /// <summary>Before the scene is saved: the jumper stands on the mat again, so it is written there and not in the air.</summary>
        public override void FinishMove()
        {
            base.FinishMove();
            StopBouncing();
        }

        private bool IsOn(IObject jumper) => ReferenceEquals(child, jumper) && ReferenceEquals(jumper.parent, this) && !jumper.IsSelected;

        /// <summary>A landing: the mat gives from its lowest, with the bounce's sound.</summary>
        private void LandOnTheMat()
        {
            if (animator1 != null)
            {
                animator1.Play(BounceState, 0, MatLowest);
            }

            // On the trampoline's own voice: the scene's player sounds one effect at a time, and a hop
            // every fraction of a second would cut whatever else is played in the room.
            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, bounceClip);
        }

        private void StopBouncing()
        {
            if (bouncing is not null)
            {
                StopRoutine(bouncing);
                bouncing = null;
            }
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
                StopBouncing();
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
        public bool IsOccupied() => HeldRecords.First(Node) != null;

        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node, HeldOptions.Seated);

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HeldRecords.Restore(this, node, null, made => made.OnHandleInteractor(this), HeldOptions.Seated);
        }
    }
}
