/*
 * Keeps a butterfly's visibility in step with the state of the door it belongs to. Init hides it
 * and finds its animator; after that, an accepted tap or a loaded record changes the door through
 * the base class first, and ShowButterfly then reads currentState. A door without a butterfly
 * still works as a door and logs one warning in Init.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace Lorvik.Grindlewick
{
    /// <summary>A door with a butterfly behind it: open, the butterfly shows and flutters; closed, it is gone.</summary>
    public class HiddenMagical : IOAnimatedDoor
    {
        public const string FlutterState = "anim1";

        public SceneNode? butterfly;

        [NonSerialized]
        public Animator? anim;

        public override void Init()
        {
            if (butterfly != null)
            {
                butterfly.SetActive(false);
            }

            base.Init();
            // The butterfly was hidden just above, so the search has to include inactive nodes.
            anim = butterfly != null ? butterfly.GetComponentInChildren<Animator>(includeInactive: true) : null;
            if (butterfly == null)
            {
                Log.Warning("Door '" + Name + "' has no butterfly to show.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (!base.OnTap(worldPos, pointerId))
            {
                return false;
            }

            ShowButterfly();
            return true;
        }

        /// <summary>The state read back, and the butterfly as a tap would have left it.</summary>
        public override void FromJSON(JsonNode? node)
        {
            // Must come before ShowButterfly, which relies on currentState as read from the
            // record.
            base.FromJSON(node);
            ShowButterfly();
        }

        private void ShowButterfly()
        {
            if (butterfly == null)
            {
                return;
            }

            // State 1 shows and 0 hides; any other value leaves the butterfly as it is.
            if (currentState == 1)
            {
                butterfly.SetActive(true);
                if (anim != null)
                {
                    anim.Play(FlutterState);
                }
            }
            else if (currentState == 0)
            {
                butterfly.SetActive(false);
            }
        }
    }
}
