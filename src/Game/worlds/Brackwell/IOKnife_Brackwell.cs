using System.Collections;
using Core;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// The castle knife. Dragged over food it swings its picture down and back; once a swing has
    /// ended, the next food under it that can still be cut is cut (an eatable item) or chopped (a
    /// castle ingredient), with the chop sound.
    /// </summary>
    public class IOKnife_Brackwell : IORotatingObj_Brackwell
    {
        public const float SwingStart = 90f;
        public const float SwingStep = 5f;
        public const float SwingTop = 141.2f;
        public const float SwingBottom = 77.66f;

        [NonSerialized]
        public bool cut;

        [NonSerialized]
        private Routine? swing;

        [NonSerialized]
        private string? chopSound;

        /// <summary>True while a swing runs.</summary>
        public bool IsSwinging => swing is not null && !swing.IsDone;

        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.EATABLE, ID.FOOD, ID.FRUIT);
            id = ID.KNIFE;
            child = true;
            if (childTransform == null)
            {
                CastleAssets.ReportOnce(World, "knife:" + Name, "Castle knife '" + Name + "' has no picture of its own to swing: it cuts without swinging.");
            }

            SoundManager? audio = SceneAudio;
            chopSound = audio != null ? audio.GetAudioKey(CastleAssets.KnifeChopSound, null) : null;
        }

        public override void OnSelected()
        {
            base.OnSelected();
            cut = false;
        }

        /// <summary>The drop collider takes the given size; the main and touch colliders the turned one.</summary>
        public override void SetInteracteeCollider(float x, float y)
        {
            SetBoxSize(InteracteeCollider, x, y);
            SetBoxSize(MainCollider(), y, x);
            SetBoxSize(TouchCollider, y, x);
        }

        /// <summary>Put down in the middle of a swing, the knife stops swinging first, so where it lands may right it.</summary>
        public override void OnReleased()
        {
            StopSwing();
            base.OnReleased();
        }

        public void SetKnifeRotation(float degrees)
        {
            if (childTransform != null)
            {
                childTransform.Rotation = Quat.Euler(0f, 0f, degrees);
            }
        }

        /// <summary>Starts a swing unless one is running; a swing never piles up on another.</summary>
        public void SetRotation()
        {
            if (!IsSwinging)
            {
                swing = StartRoutine(KnifeRotation());
            }
        }

        /// <summary>
        /// One swing, a step a frame: 90 degrees, up by 5 to 140, 141.2, down by 5 to 81.2, then the
        /// carried tilt again and the next cut is armed (25 frames). Stopped early, the picture is
        /// back at the carried tilt and no cut is armed.
        /// </summary>
        public IEnumerator KnifeRotation()
        {
            try
            {
                float angle = SwingStart;
                SetKnifeRotation(angle);
                yield return null;
                while (angle + SwingStep <= SwingTop)
                {
                    angle += SwingStep;
                    SetKnifeRotation(angle);
                    yield return null;
                }

                angle = SwingTop;
                SetKnifeRotation(angle);
                yield return null;
                while (angle - SwingStep >= SwingBottom)
                {
                    angle -= SwingStep;
                    SetKnifeRotation(angle);
                    yield return null;
                }

            }
            finally
            {
                if (childTransform != null && !IsDestroyed)
                {
                    childTransform.Rotation = rotEuler;
                }

                swing = null;
            }

            cut = true;
        }

        /// <summary>
        /// Over food a swing starts (unless one runs); with a cut armed, food that can still be cut
        /// takes it. Never settles on food.
        /// </summary>
        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id is ID.EATABLE or ID.FOOD or ID.FRUIT)
            {
                SetRotation();
                if (cut)
                {
                    Cut(interactor);
                }
            }

            return base.OnHover(interactor);
        }

        private void Cut(IEntity food)
        {
            if (food is IOEatableItem { cutable: true } item)
            {
                cut = false;
                item.ProcessCutting();
                SoundManager? audio = SceneAudio;
                if (audio != null && !string.IsNullOrEmpty(chopSound))
                {
                    audio.PlayOneShot(chopSound, 1f);
                }
            }
            else if (food is IOFoodObject_Brackwell { CanBeChopped: true } ingredient)
            {
                cut = false;
                ingredient.OnKnifeHover(this);
            }
        }

        private void StopSwing()
        {
            if (swing is not null)
            {
                StopRoutine(swing);
                swing = null;
            }
        }

        private static void SetBoxSize(Collider? collider, float x, float y)
        {
            if (collider is BoxCollider box)
            {
                box.Size = new System.Numerics.Vector2(x, y);
            }
        }
    }
}
