/*
 * Lets a four-legged animal eat what is dropped on its mouth. Init prepares the sound clip and
 * hides the eating node; a later accepted drop starts the animation, plays the clip, hands the
 * food to the trash system and triggers a state on the owning animal's animator.
 */
using System.Collections;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Core.Entities.FourLegged
{
    /// <summary>An animal's mouth: food let go on it is eaten, wherever the animal lies.</summary>
    public class FourLeggedMouth : FourLeggedPart
    {
        public const string EatingSound = "eating";
        public const float EatingSeconds = Character_2.CharacterMouth.EatingSeconds;

        public AudioClip? eatingClip;
        public SceneNode? eatingAnimation;
        public string AnimStateOnEating = string.Empty;

        public override void Init()
        {
            id = ID.FOUR_LEGGED_MOUTH;
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            // A clip that is already set wins over the lookup by name; with neither clip nor audio
            // here, eating stays silent.
            if (eatingClip == null && audio != null)
            {
                eatingClip = audio.GetAudioClip(EatingSound);
            }

            if (eatingAnimation != null)
            {
                eatingAnimation.SetActive(false);
            }
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            FourLeggedBehaviour? owner = Owner();
            // Refusal comes before any effect starts. A mouth that finds no owning animal still
            // eats, since only an owner standing in the palette blocks food.
            if (interactee is not IOEatable food || food == null || (owner != null && owner.StandsInPalette))
            {
                return false;
            }

            // An inactive mouth skips just the animation; the steps below still run and the drop
            // is accepted.
            if (IsActiveAndEnabled)
            {
                StartRoutine(EatAnimation());
            }

            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            if (audio != null && eatingClip != null)
            {
                audio.PlayOneShot(eatingClip, 1f);
            }

            TrashSystem? trash = iSystem != null ? iSystem.Trash : null;
            if (trash != null)
            {
                trash.Dump(food);
            }

            PlayOnAnimal(AnimStateOnEating);
            return true;
        }

        /// <summary>Shows the eating animation for a second.</summary>
        public IEnumerator EatAnimation() => Character_2.CharacterMouth.ShowEating(eatingAnimation);
    }
}
