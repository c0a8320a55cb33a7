using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace Core.Entities.FourLegged
{
    /// <summary>
    /// An animal of the character palette: a character can ride on its back seat and it eats food
    /// given to its mouth. Pressed and held for 1.5 s it plays a trick; a drag within that time
    /// cancels the trick, a release does not.
    /// </summary>
    public class FourLeggedBehaviour : PaletteObject
    {
        public const float HoldSeconds = 1.5f;
        public const string HoldState = "exercise_1";
        public const string ChairState = "Idle";
        public const string PickSound = "character pick up";
        public const string DropSound = "character drop";

        /// <summary>How far below the animal's bottom it pushes what is let go over it.</summary>
        public const float PushLine = 0.1f;

        public Animator? animator;
        public List<FourLeggedPart> parts = [];

        [NonSerialized]
        public JsonNode? partsData;

        [NonSerialized]
        public float time;

        [NonSerialized]
        public bool dragged;

        [NonSerialized]
        private Routine? holdTimer;

        // Where the finger pressed the animal and the grip it had then, before the lift.
        [NonSerialized]
        private Vector2 pressedGrip;

        public override void Init()
        {
            id = ID.FOUR_LEGGED;
            onReleaseFilter.Reset();
            onReleaseFilter.AddInteractors(ID.CHARACTER_PALETTE, ID.WALL, ID.GROUND, ID.BOUNDARIES, ID.COUNTER_SURFACE, ID.GAP);
            if (parts.Count == 0)
            {
                parts.AddRange(GetComponentsInChildren<FourLeggedPart>(includeInactive: true));
            }

            partsData = null;
        }

        public override void OnRegistered()
        {
            base.OnRegistered();
            foreach (FourLeggedPart part in parts)
            {
                if (part != null)
                {
                    part.ReInitialize(this);
                }
            }
        }

        public override void IUpdate()
        {
            base.IUpdate();
            for (int i = 0; i < parts.Count; i++)
            {
                FourLeggedPart part = parts[i];
                if (part != null)
                {
                    part.IEUpdate();
                }
            }
        }

        /// <summary>Every press starts the hold timer (an earlier one still running is replaced).</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            dragged = false;
            StopHoldTimer();
            IObject? pressed = base.OnPointerDown(worldPoint, pointerId);
            if (pressed != null && Node.ActiveInHierarchy)
            {
                pressedGrip = offset;
                holdTimer = StartRoutine(HoldTimer());
            }

            return pressed;
        }

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            dragged = true;
            StopHoldTimer();
            return base.OnPointerDrag(worldPoint, pointerId);
        }

        /// <summary>
        /// The trick of a long press, played standing where the animal stood: the pick-up's lift is undone
        /// (the finger holds it at the grip it pressed), so it hops on the floor rather than kicking its
        /// legs in the air, and let go it stays where it was instead of a lift's height further back.
        /// </summary>
        public void OnHold()
        {
            if (IsSelected)
            {
                offset = pressedGrip;
                Vector3 at = Node.Position;
                Position = new Vector3(touchPoint.X + offset.X, touchPoint.Y + offset.Y, at.Z);
            }

            PlayAnimation(HoldState);
        }

        /// <summary>Offered to the receiver; a chair that takes the animal calms it.</summary>
        public override bool OnHandleInteractor(IEntity interactor)
        {
            if (!base.OnHandleInteractor(interactor))
            {
                return false;
            }

            if (interactor.id == ID.CHAIR)
            {
                PlayAnimation(ChairState);
            }

            return true;
        }

        /// <summary>As a character: what nobody took and was let go at or above the animal's feet falls to just below them; characters are never pushed.</summary>
        public override bool OnObstructInteractee(IObject interactee) => base.OnObstructInteractee(interactee) && PushBelowFeet(interactee, PushLine);

        /// <summary>An animal leaving its holder before it knows its system finds it first, and so does whoever rides it.</summary>
        public override void SetParent(IEntity? parent, SceneNode? parentTransform = null)
        {
            if (parent == null && iSystem == null)
            {
                SetISystem();
                foreach (FourLeggedPart part in parts)
                {
                    if (part is FourLeggedBackSeat seat && seat != null)
                    {
                        seat.SetISystemOfCarried();
                    }
                }
            }

            base.SetParent(parent, parentTransform);
        }

        public override void PlayPickSound() => PlayOnce(PickSound);

        public override void PlayGroundHitSound() => PlayOnce(DropSound);

        /// <summary>Plays an animator state of the base layer at once, when the animal has an animator.</summary>
        public void PlayAnimation(string stateName)
        {
            if (animator != null && animator.Controller != null)
            {
                animator.Play(stateName, 0, 0f);
            }
        }

        private IEnumerator HoldTimer()
        {
            time = FrameTime.Delta;
            while (!dragged)
            {
                if (time > HoldSeconds)
                {
                    holdTimer = null;
                    OnHold();
                    yield break;
                }

                time += FrameTime.Delta;
                yield return null;
            }

            holdTimer = null;
        }

        private void StopHoldTimer()
        {
            if (holdTimer is not null)
            {
                StopRoutine(holdTimer);
                holdTimer = null;
            }
        }

        private void PlayOnce(string sound)
        {
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            if (audio != null)
            {
                audio.PlayOneShot(audio.GetAudioClip(sound), 1f);
            }
        }
    }
}
