using PlayIsles.Engine;

namespace QuabPlugin.UI.Parentalgate
{
    /// <summary>A digit button of the parental gate: its node's name is the digit it types.</summary>
    public class PGButton : Component
    {
        [NonSerialized]
        public ParentalGate? parentalGate;

        public void Pressed()
        {
            if (parentalGate == null)
            {
                parentalGate = GetComponentInParent<ParentalGate>();
            }

            if (parentalGate != null)
            {
                parentalGate.ButtonPressed(Node.Name);
            }
        }

        protected override void OnStart() => parentalGate = GetComponentInParent<ParentalGate>();
    }
}
