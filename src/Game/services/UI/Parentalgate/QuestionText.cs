using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace QuabPlugin.UI.Parentalgate
{
    /// <summary>Hands its label to the gate above it, which shows its question there.</summary>
    public class QuestionText : Component
    {
        protected override void OnStart()
        {
            ParentalGate? gate = GetComponentInParent<ParentalGate>();
            Label? label = GetComponent<Label>();
            if (gate != null && label != null)
            {
                gate.SetQuestionText(label);
            }
        }
    }
}
