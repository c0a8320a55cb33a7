/*
 * Hovering over a character's mouth asks FillLiquid for a half-second change to clear.
 * OnFadeInStarted and OnFadeInEnded share oneTimeCall: the first plays the sound and sets it, the
 * second clears it for the next drink.
 */
using Core;
using Core.Entities;
using Core.Systems;

namespace BrackwellCastle.Object
{
    /// <summary>A castle cup: held over a mouth it is drunk empty, with one drinking sound when it held something.</summary>
    public class IOCup_Brackwell : IORotatingObj_Brackwell
    {
        public const string DrinkingSound = "drinking";
        public const float DrinkingSeconds = 0.5f;

        /// <summary>The drinking sound has played for the current emptying.</summary>
        [NonSerialized]
        public bool oneTimeCall;

        /// <summary>
        /// Looked up once in Init; it stays null without scene audio, and the cup then empties
        /// silently.
        /// </summary>
        [NonSerialized]
        private string? drinkingSound;

        public override void Init()
        {
            base.Init();
            id = ID.CUP;
            height = Height;
            onReleaseFilter.AddInteractors(ID.PLATE_CONTAINER, ID.CHARACTER_MOUTH);
            drinkingSound = SceneAudio != null ? SceneAudio.GetAudioKey(DrinkingSound, null) : null;
        }

        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id == ID.CHARACTER_MOUTH)
            {
                FillLiquid(PlayIsles.Engine.Maths.Color.Clear, DrinkingSeconds);
            }

            return base.OnHover(interactor);
        }

        protected override void OnFadeInStarted()
        {
            SoundManager? audio = SceneAudio;
            // A cup whose liquid colour has alpha 0 neither sounds nor sets the flag.
            if (!oneTimeCall && LiquidColour.A > 0f)
            {
                if (audio != null && drinkingSound != null)
                {
                    audio.PlayOneShot(drinkingSound, 1f);
                }

                // Set even when no sound could be played, so further starts stay silent until a
                // fade ends.
                oneTimeCall = true;
            }
        }

        protected override void OnFadeInEnded() => oneTimeCall = false;
    }
}
