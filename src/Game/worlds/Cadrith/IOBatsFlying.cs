using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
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

        /// <summary>
        /// Bats left while they fly are written hanging, in the state their return ends in: restored in
        /// flight, nothing would bring them back.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["state"] = initialState.ToString(CultureInfo.InvariantCulture);
            return record;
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
