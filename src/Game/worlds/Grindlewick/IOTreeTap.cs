using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>A tree whose tap plays its next state; it takes no tap again until its animation re-arms it.</summary>
    public class IOTreeTap : IOSimpleTap
    {
        public List<SceneNode> gameObjects = [];

        /// <summary>From a taken tap until <see cref="EnableTouch"/>: the animation that re-arms the tree is playing.</summary>
        [NonSerialized]
        private bool playing;

        /// <summary>A tree already playing takes no tap, even one that reaches it past its switched-off touch.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (playing)
            {
                return false;
            }

            TouchCollider.Enabled = false;
            playing = base.OnTap(worldPos, pointerId);
            if (!playing)
            {
                TouchCollider.Enabled = true;
            }

            return playing;
        }

        /// <summary>The end of the tree's animation: the next state, taps again, and the falling things hidden.</summary>
        public void EnableTouch()
        {
            playing = false;
            currentState += 1;
            UpdateState();
            TouchCollider.Enabled = true;
            HideFallingThings();
        }

        /// <summary>
        /// A tree left while its animation plays is written in the state that animation ends in. Written
        /// mid-animation, it would replay the animation when restored while taking taps, and a tap then
        /// would move it past the end that re-arms it, with its touch switched off for good.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            if (playing)
            {
                int settled = currentState + 1;
                if (totalStates > 0)
                {
                    settled %= totalStates;
                }

                record["state"] = settled.ToString(CultureInfo.InvariantCulture);
            }

            return record;
        }

        /// <summary>A restored tree stands armed, as its animation leaves it: nothing is falling.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HideFallingThings();
        }

        private void HideFallingThings()
        {
            foreach (SceneNode shown in gameObjects)
            {
                if (shown != null)
                {
                    shown.SetActive(false);
                }
            }
        }
    }
}
