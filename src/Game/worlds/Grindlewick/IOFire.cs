using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A fire lit by a tap: lit, its flame shows for <see cref="delay"/> seconds and then it goes out,
    /// back in its first state, so the next tap lights it again.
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

        /// <summary>
        /// After <paramref name="sec"/> seconds the fire is out: back in its first state (its embers), as
        /// the record says too. Hiding only the flame would leave a fire that is lit in its state and out to
        /// the eye, so the next tap would put out what shows as out and only the second would light it.
        /// </summary>
        public IEnumerator SetActiveAfter(float sec)
        {
            try
            {
                yield return Wait.Seconds(sec);
                if (currentState == LitState)
                {
                    currentState = 0;
                    UpdateState();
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
