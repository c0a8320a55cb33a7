using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// The castle pot: food dropped in is used up and the liquid turns to the food's colour within a
    /// second; the spoon fills from it. A lid closes it: nothing else goes in until the lid is lifted.
    /// </summary>
    public class IECookingVessel_Brackwell : IEGroundSurface, ILiquidFiller
    {
        public const string ChangeSound = "juicer vessel";
        public const float DefaultChangeTime = 4f;

        /// <summary>The pot's liquid.</summary>
        public SpriteRenderer? fillerSR;

        public float changeTime;

        /// <summary>Seconds since the current colour change began.</summary>
        [NonSerialized]
        public float incTime;

        [NonSerialized]
        private string? changeSound;

        [NonSerialized]
        private Routine? changing;

        /// <summary>True while the lid is on.</summary>
        public bool IsLidded => MainCollider() is { Enabled: false };

        public override void Init()
        {
            base.Init();
            changeTime = DefaultChangeTime;
            id = ID.COOKING_POT;
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            changeSound = audio != null ? audio.GetAudioKey(ChangeSound, null) : null;
            if (fillerSR == null)
            {
                Log.Warning("Castle pot '" + Name + "' has no liquid picture: food goes in but no colour shows.");
            }
        }

        /// <summary>A lid is set on (from above only); food is used up and colours the liquid; anything else is refused.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.id == ID.COOKING_VESSEL_LID)
            {
                if (interactee.Bottom < Bottom)
                {
                    return false;
                }

                HandleInteractee(interactee);
                return true;
            }

            if (interactee is not IOEatableItem food)
            {
                return false;
            }

            // A change still running is replaced by one from the colour it has reached.
            if (changing is { IsDone: false })
            {
                StopRoutine(changing);
            }

            incTime = 0f;
            changing = StartRoutine(ChangeColor(GetLiquidColor(), food.eatableColor));
            food.TryDestroyEatable();
            return true;
        }

        public void HandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            Vector3 target = LocalTargetOnTop(interactee);
            interactee.MoveTo(new Vector3(target.X, target.Y, localZ), PlacementEasing(interactee), isLocal: true);
        }

        /// <summary>A lid on the pot, set there or restored with the scene, closes it.</summary>
        public override void OnChildAttached(IEntity child)
        {
            if (child is { id: ID.COOKING_VESSEL_LID })
            {
                SetOpen(false);
            }
        }

        public override void OnChildRemoved(IEntity child) => SetOpen(true);

        public IEntity GetEntity() => this;

        public Color GetLiquidColor() => fillerSR != null ? fillerSR.Color : Color.Clear;

        /// <summary>The liquid blends to <paramref name="changedColor"/> within a second, with one sound; the routine lasts <see cref="changeTime"/>.</summary>
        public IEnumerator ChangeColor(Color currentColor, Color changedColor)
        {
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            if (audio != null && changeSound != null)
            {
                audio.PlayOneShot(changeSound, 1f);
            }

            while (incTime < changeTime)
            {
                if (fillerSR != null)
                {
                    fillerSR.Color = incTime >= 1f ? changedColor : Color.Lerp(currentColor, changedColor, Math.Max(0f, incTime));
                }

                incTime += FrameTime.Delta;
                yield return null;
            }
        }

        private void SetOpen(bool open)
        {
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = open;
            }
        }
    }
}
