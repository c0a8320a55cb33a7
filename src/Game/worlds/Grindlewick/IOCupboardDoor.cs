using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using QuabPlugin;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A cupboard door of two states (0 closed, 1 open): a tap switches its open and closed pictures at
    /// once; the state itself, its touch shape and its sound follow a frame later when it opens and
    /// <see cref="delay"/> seconds later when it closes.
    /// </summary>
    public class IOCupboardDoor : IOSimpleTap
    {
        public const int SupportedStates = 2;
        public const string StatesError = "Total States only 2 supported for this object but {0} states are supplied.";

        public PolygonCollider? openDoorTouchCollider;
        public PolygonCollider? closeDoorTouchCollider;
        public bool isDoorOpen;
        public SceneNode? openDoor;
        public SceneNode? closeDoor;
        public float delay;

        public override void Init()
        {
            base.Init();
            if (totalStates != SupportedStates)
            {
                Stub.LogError(StatesError, totalStates);
            }

            closeDoorTouchCollider = DoorTouchShapes.MakeClosedShape(this);
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (!base.OnTap(worldPos, pointerId))
            {
                return false;
            }

            isDoorOpen = StateIsOpen;
            ShowPictures();
            return true;
        }

        /// <summary>
        /// Whether the state just tapped to is the open one. The state wraps only when the closing wait ends,
        /// so a tap within that wait counts on from past the last state: it opens the door again.
        /// </summary>
        protected bool StateIsOpen => (totalStates > 0 ? currentState % totalStates : currentState) == 1;

        /// <summary>A closing (the door was open before this change) is held back by <see cref="delay"/>; anything else waits a frame.</summary>
        public override void UpdateState()
        {
            float wait = isDoorOpen ? delay : 0f;
            if (!IsActiveAndEnabled)
            {
                ApplyState();
                return;
            }

            StartRoutine(Wait(wait));
        }

        public IEnumerator Wait(float sec)
        {
            yield return sec > 0f ? PlayIsles.Engine.Wait.Seconds(sec) : null;
            ApplyState();
        }

        /// <summary>The tappable object's state step (the state wraps, its picture or animation shows), and the state's sound once per state picture.</summary>
        public void UpdateStateExt()
        {
            base.UpdateState();
            if (States is null || States.Length == 0)
            {
                return;
            }

            AudioObject? entry = taptapSounds is not null && currentState >= 0 && currentState < taptapSounds.Length ? taptapSounds[currentState] : null;
            if (entry is null)
            {
                Log.Warning("Cupboard '" + Name + "' has no sound for state " + currentState.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
                return;
            }

            SoundManager? audio = SceneAudio;
            for (int i = 0; i < States.Length; i++)
            {
                if (!string.IsNullOrEmpty(entry.Key) && audio != null)
                {
                    audio.PlayOneShot(entry.Key, 1f);
                }
            }
        }

        /// <summary>
        /// The state read back (a state saved during the closing wait is the one past the last, and wraps
        /// to closed), with the pictures a tap would have left.
        /// </summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            int state = totalStates > 0 ? ((currentState % totalStates) + totalStates) % totalStates : currentState;
            isDoorOpen = state == 1;
            ShowPictures();
        }

        private void ApplyState()
        {
            UpdateStateExt();
            if (currentState == 1 && openDoorTouchCollider != null)
            {
                DoorTouchShapes.Apply(TouchCollider, openDoorTouchCollider);
            }
            else if (currentState == 0)
            {
                DoorTouchShapes.Apply(TouchCollider, closeDoorTouchCollider);
            }
        }

        private void ShowPictures()
        {
            if (openDoor != null)
            {
                openDoor.SetActive(isDoorOpen);
            }

            if (closeDoor != null)
            {
                closeDoor.SetActive(!isDoorOpen);
            }
        }
    }
}
