using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace QuabPlugin.UI.Parentalgate
{
    /// <summary>Hands its label to the gate above it, which shows the typed digits there.</summary>
    public class AnswerText : Component
    {
        protected override void OnStart()
        {
            ParentalGate? gate = GetComponentInParent<ParentalGate>();
            Label? label = GetComponent<Label>();
            if (gate != null && label != null)
            {
                gate.SetAnswerText(label);
            }
        }
    }
}
