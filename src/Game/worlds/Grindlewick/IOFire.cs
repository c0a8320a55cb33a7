using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A fire lit by a tap: lit, its flame shows for <see cref="delay"/> seconds and then goes out while
    /// the saved state stays lit; the next tap moves on to the next state.
    /// </summary>
    public class IOFire : IOSimpleTap
    {
        public const int LitState = 1;

        /// <summary>Seconds the lit fire stays visible.</summary>
        public float delay;

        [NonSerialized]
        private Routine? burning;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (!base.OnTap(worldPos, pointerId))
            {
                return false;
            }

            BurnDown();
            return true;
        }

        /// <summary>After <paramref name="sec"/> seconds, the node of the state current then is hidden.</summary>
        public IEnumerator SetActiveAfter(float sec)
        {
            try
            {
                yield return Wait.Seconds(sec);
                int state = currentState;
                if (States is not null && state >= 0 && state < States.Length && States[state] != null)
                {
                    States[state].SetActive(false);
                }
            }
            finally
            {
                burning = null;
            }
        }

        /// <summary>A fire found lit burns down again, as a freshly lit one does.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            BurnDown();
        }

        /// <summary>One burn at a time: a new tap ends the wait of the previous one, so it hides nothing later.</summary>
        private void BurnDown()
        {
            if (burning is not null)
            {
                StopRoutine(burning);
                burning = null;
            }

            if (currentState == LitState && Node.ActiveInHierarchy)
            {
                burning = StartRoutine(SetActiveAfter(delay));
            }
        }
    }
}
