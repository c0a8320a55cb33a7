using System.Collections;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Core.Entities.Character_2
{
    /// <summary>The mouth of a character: food let go on it is eaten (thrown away), with a short eating animation and a sound.</summary>
    public class CharacterMouth : CharacterPart
    {
        public const string EatingSound = "eating";
        public const float EatingSeconds = 1f;

        public AudioClip? eatingClip;
        public SceneNode? eatingAnimation;

        public override void Init()
        {
            id = ID.CHARACTER_MOUTH;
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            if (eatingClip == null && audio != null)
            {
                eatingClip = audio.GetAudioClip(EatingSound);
            }

            if (eatingAnimation != null)
            {
                eatingAnimation.SetActive(false);
            }
        }

        /// <summary>Eats food, unless the character lies in a bed.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            CharacterBehaviour? owner = Owner();
            if (interactee is not IOEatable food || food == null || (owner != null && (InBed(owner) || owner.StandsInPalette)))
            {
                return false;
            }

            if (IsActiveAndEnabled)
            {
                StartRoutine(EatAnimation());
            }

            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            if (audio != null)
            {
                audio.PlayOneShot(eatingClip, 1f);
            }

            TrashSystem? trash = iSystem != null ? iSystem.Trash : null;
            if (trash != null)
            {
                trash.Dump(food);
            }

            return true;
        }

        /// <summary>Shows the eating animation for a second.</summary>
        public IEnumerator EatAnimation() => ShowEating(eatingAnimation);

        /// <summary>Shows an eating animation for <see cref="EatingSeconds"/>, hidden again however the routine ends.</summary>
        internal static IEnumerator ShowEating(SceneNode? animation)
        {
            if (animation == null)
            {
                yield break;
            }

            animation.SetActive(true);
            try
            {
                yield return Wait.Seconds(EatingSeconds);
            }
            finally
            {
                if (animation != null)
                {
                    animation.SetActive(false);
                }
            }
        }

        public void OpenMouth(IObject obj)
        {
        }

        // The bed the character was last laid in is remembered after it gets up; only lying in it keeps food out.
        private static bool InBed(CharacterBehaviour owner)
        {
            IEBed? bed = owner.currentBed;
            return bed != null && ReferenceEquals(bed.currentCharacter, owner);
        }
    }
}
