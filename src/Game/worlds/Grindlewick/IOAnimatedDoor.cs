using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A door opened and closed by a tap (state 0 closed, 1 open). The shelves behind it follow it a
    /// moment later: from <see cref="closeDuration"/> seconds after it closed until
    /// <see cref="openDuration"/> seconds after it opened, they and what stands on them can be neither
    /// touched nor dropped onto. Closed, it stops what is let go in front of it at its foot.
    /// </summary>
    public class IOAnimatedDoor : IOSimpleTap
    {
        public const string AnotherAnimationState = "anim0";

        public bool playAnotherAnimation;
        public Animator? anotherAnim;
        public SceneNode[] Slots = [];
        public PolygonCollider? openDoorTouchCollider;

        [NonSerialized]
        public PolygonCollider? closeDoorTouchCollider;

        public float closeDuration;
        public float openDuration;
        public string? openDoorSound = string.Empty;
        public string? closeDoorSound = string.Empty;
        public string DefaultOpen = "wooddooropen";
        public string DefaultClose = "wooddoorclose";
        public SceneNode? idleAnimObj;
        public SceneNode? stillObj;
        public bool obstructHandle = true;

        [NonSerialized]
        private readonly LateSwitches slotSwitches = new();

        [NonSerialized]
        private int shapeState = -1;

        [NonSerialized]
        private Routine? idleRoutine;

        public override void Init()
        {
            base.Init();
            closeDoorTouchCollider = DoorTouchShapes.MakeClosedShape(this);
            SoundManager? audio = SceneAudio;
            closeDoorSound = string.IsNullOrEmpty(closeDoorSound) ? DefaultClose : closeDoorSound;
            closeDoorSound = audio != null ? audio.GetAudioKey(closeDoorSound, DefaultClose) : null;
            openDoorSound = string.IsNullOrEmpty(openDoorSound) ? DefaultOpen : openDoorSound;
            openDoorSound = audio != null ? audio.GetAudioKey(openDoorSound, DefaultOpen) : null;
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (!base.OnTap(worldPos, pointerId))
            {
                return false;
            }

            if (playAnotherAnimation && anotherAnim != null)
            {
                anotherAnim.Play(AnotherAnimationState);
            }

            ShowIdleOrStill(currentState == 0 ? closeDuration : 0f);
            return true;
        }

        /// <summary>A closed door sends what is let go in front of it, from its foot up, to its foot one unit nearer.</summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom || currentState == 1)
            {
                return false;
            }

            interactee.ComeDownToFoot(this, Bottom, Node.Position.Z - 1f);
            return true;
        }

        /// <summary>The touch shape of the state at once; the shelves' switch for the state asked for later. A door never follows a finger.</summary>
        public override void IUpdate()
        {
            if (currentState == 0)
            {
                DoorTouchShapes.ApplyOnce(TouchCollider, ref shapeState, 0, closeDoorTouchCollider);
                slotSwitches.Ask(false, closeDuration);
            }
            else if (currentState == 1)
            {
                DoorTouchShapes.ApplyOnce(TouchCollider, ref shapeState, 1, openDoorTouchCollider);
                slotSwitches.Ask(true, openDuration);
            }

            if (slotSwitches.TakeDue(out bool on))
            {
                SwitchSlots(on);
            }
        }

        /// <summary>The shelves' colliders and those of every object on or below them; the door's own main collider too when it does not obstruct.</summary>
        public void SwitchSlots(bool on)
        {
            BoxCollider? doorMain = obstructHandle ? null : MainCollider();
            foreach (SceneNode slot in Slots)
            {
                if (slot == null)
                {
                    continue;
                }

                Collider? own = slot.GetComponent<Collider>();
                if (own != null)
                {
                    own.Enabled = on;
                }

                SwitchObjectsBelow(slot, on, doorMain);
            }
        }

        public void PlayDoorOpenSound() => PlayNamed(openDoorSound);

        public void PlayDoorCloseSound() => PlayNamed(closeDoorSound);

        /// <summary>A hook for the door animation's events; it does nothing.</summary>
        public void PlayIdleAnimationSound(string sound)
        {
        }

        /// <summary>After <paramref name="sec"/> seconds the still picture gives way to the idle animation.</summary>
        public IEnumerator ActiveIdleAnimObj(float sec)
        {
            yield return Wait.Seconds(sec);
            ShowIdle(true);
            idleRoutine = null;
        }

        /// <summary>The state read back, with the idle or still picture of that state shown at once.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            ShowIdleOrStill(0f);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            slotSwitches.Clear();
        }

        private static void SwitchObjectsBelow(SceneNode node, bool on, BoxCollider? doorMain)
        {
            IReadOnlyList<SceneNode> children = node.Children;
            for (int i = 0; i < children.Count; i++)
            {
                SceneNode child = children[i];
                IObject? placed = child.GetComponent<IObject>();
                if (placed != null)
                {
                    placed.TouchCollider.Enabled = on;
                    placed.InteracteeCollider.Enabled = on;
                    BoxCollider? main = placed.MainCollider();
                    if (main != null)
                    {
                        main.Enabled = on;
                    }

                    if (doorMain != null)
                    {
                        doorMain.Enabled = on;
                    }
                }

                SwitchObjectsBelow(child, on, doorMain);
            }
        }

        /// <summary>Open: the still picture at once; closed: the idle animation after <paramref name="delay"/> seconds.</summary>
        private void ShowIdleOrStill(float delay)
        {
            if (idleAnimObj == null || stillObj == null)
            {
                return;
            }

            if (idleRoutine is not null)
            {
                StopRoutine(idleRoutine);
                idleRoutine = null;
            }

            if (currentState != 0)
            {
                ShowIdle(false);
            }
            else if (delay <= 0f || !IsActiveAndEnabled)
            {
                ShowIdle(true);
            }
            else
            {
                idleRoutine = StartRoutine(ActiveIdleAnimObj(delay));
            }
        }

        private void ShowIdle(bool idle)
        {
            if (idleAnimObj == null || stillObj == null)
            {
                return;
            }

            stillObj.SetActive(!idle);
            idleAnimObj.SetActive(idle);
        }


        private void PlayNamed(string? sound)
        {
            SoundManager? audio = SceneAudio;
            if (!string.IsNullOrEmpty(sound) && audio != null)
            {
                audio.PlayOneShot(sound, 1f);
            }
        }
    }
}
