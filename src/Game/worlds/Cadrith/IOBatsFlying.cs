using System.Collections;
using System.Numerics;
using Core;
using PlayIsles.Engine;

namespace Lorvik.Cadrith
{
    /// <summary>Bats that fly up when tapped and settle back into their first state four seconds later.</summary>
    public class IOBatsFlying : IOSimpleTap
    {
        public const float ReturnSeconds = 4f;

        [NonSerialized]
        public int initialState;

        public override void Init()
        {
            base.Init();
            isStatic = true;
            initialState = currentState;
            onReleaseFilter.RemoveInteractors(ID.WALL, ID.GROUNDSURFACE, ID.GAP);
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            bool taken = base.OnTap(worldPos, pointerId);
            StartRoutine(RevertToInitialState());
            return taken;
        }

        public IEnumerator RevertToInitialState()
        {
            yield return Wait.Seconds(ReturnSeconds);
            if (currentState != initialState)
            {
                currentState = initialState;
                UpdateState();
            }
        }
    }
}
