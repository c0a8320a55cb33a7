/*
 * Init resolves the beep's key once, then each tap draws a fresh random amount, writes it to the
 * label and replays the beep; the amount is not kept.
 */
using System.Globalization;
using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Tessary2
{
    /// <summary>The card terminal of the till: every tap beeps and shows a new amount to pay, a whole number of dollars from 1 to 1000.</summary>
    public class IOPayment : IOSimple
    {
        public const int LowestAmount = 1;
        public const int HighestAmount = 1000;
        public const string TapSound = "Audio/card terminal";

        public Label? numberText;

        /// <summary>
        /// Resolved only in Init, so it stays null if there was no sound manager then.
        /// </summary>
        [NonSerialized]
        private string? tapSound;

        public override void Init()
        {
            base.Init();
            SoundManager? audio = SceneAudio;
            tapSound = audio != null ? audio.GetAudioKey(TapSound, null) : null;
            if (numberText == null)
            {
                Log.Warning("Card terminal '" + Name + "' has no screen text: its amounts go unseen.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            // The + 1 lets 1000 itself come up, as Range excludes its upper bound.
            int amount = World.Random.Range(LowestAmount, HighestAmount + 1);
            if (numberText != null)
            {
                // The cents are fixed text because the amount is whole: 250 shows as "$250.00",
                // whatever the device's culture.
                numberText.Text = "$" + amount.ToString(CultureInfo.InvariantCulture) + ".00";
            }

            SoundManager? audio = SceneAudio;
            if (audio != null)
            {
                audio.PlayOneShot(tapSound, 1f);
            }

            // The tap counts as handled even without a label or sound.
            return true;
        }
    }
}
