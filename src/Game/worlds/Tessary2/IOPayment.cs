using System.Globalization;
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Tessary2
{
    /// <summary>The card terminal of the till: every tap shows a new amount to pay, a whole number of dollars from 1 to 1000.</summary>
    public class IOPayment : IOSimple
    {
        public const int LowestAmount = 1;
        public const int HighestAmount = 1000;

        public Label? numberText;

        public override void Init()
        {
            base.Init();
            if (numberText == null)
            {
                Log.Warning("Card terminal '" + Name + "' has no screen text: its amounts go unseen.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            int amount = World.Random.Range(LowestAmount, HighestAmount + 1);
            if (numberText != null)
            {
                numberText.Text = "$" + amount.ToString(CultureInfo.InvariantCulture) + ".00";
            }

            return true;
        }
    }
}
