using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// The simpler washing machine: each tap advances its state; open (any state but 0) it takes one
    /// towel, and reaching state 0 with a towel inside it washes it for its animation's length and
    /// opens again, its still picture back. The towel inside is saved with it.
    /// </summary>
    public class IOWM : IObject
    {
        public const string WashState = "washinMachineAnim";

        public Vector3 holdPoint;
        public SceneNode[] states = [];
        public SceneNode? animObject;
        public SceneNode? stillObject;
        public int currentState;
        public Vector2 closeColliderOffset;
        public Vector2 closeColloderSize;
        public Vector2 openColliderOffset;
        public Vector2 openColliderSize;
        public IOTowel? towel;

        [NonSerialized]
        public Animator? anim;

        [NonSerialized]
        private bool washing;

        public bool IsWashing => washing;

        public override void Init()
        {
            id = ID.WASHING_MACHINE;
            SwitchMain(false);
            anim = animObject != null ? animObject.GetComponent<Animator>() : null;
            if (TouchCollider is BoxCollider touch)
            {
                closeColliderOffset = touch.Offset;
                closeColloderSize = touch.Size;
            }

            ShowState();
        }

        /// <summary>Open and not washing, it takes one towel at its hold point.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (currentState == 0 || washing || IsHolder() || interactee is not IOTowel)
            {
                return false;
            }

            interactee.SetParent(this, null);
            interactee.MoveTo(RestingPlace.Below(holdPoint, interactee), null, isLocal: true);
            return true;
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (!washing)
            {
                TryPlayAnimation();
            }

            return true;
        }

        public void TryPlayAnimation()
        {
            currentState += 1;
            if (states is not null && states.Length != 0 && currentState >= states.Length)
            {
                currentState = 0;
            }

            ShowState();
            if (currentState != 0)
            {
                SetAllActive(true);
                return;
            }

            SetTouchCollider(closeColliderOffset, closeColloderSize);
            SwitchMain(false);
            if (!IsHolder())
            {
                return;
            }

            SetAllActive(false);
            float length = 0f;
            if (anim != null)
            {
                anim.Play(WashState);
                length = anim.GetCurrentClipLength();
            }

            StartRoutine(Wait(length));
        }

        public void SetTouchCollider(Vector2 offset, Vector2 size)
        {
            if (TouchCollider is BoxCollider touch)
            {
                touch.Offset = offset;
                touch.Size = size;
            }
        }

        /// <summary>True when a direct child carries a towel.</summary>
        public bool IsHolder()
        {
            foreach (SceneNode child in Node.Children)
            {
                IOTowel? inside = child.GetComponent<IOTowel>();
                if (inside != null && !inside.IsDestroyed)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>The touch area of the open machine; its drop area and still picture to <paramref name="status"/>, the washing animation to the opposite.</summary>
        public void SetAllActive(bool status)
        {
            SetTouchCollider(openColliderOffset, openColliderSize);
            SwitchMain(status);
            if (stillObject != null)
            {
                stillObject.SetActive(status);
            }

            if (animObject != null)
            {
                animObject.SetActive(!status);
            }
        }

        /// <summary>The wash, then the next state (open, the still picture back); stopped early, the machine is given back as open.</summary>
        public IEnumerator Wait(float sec)
        {
            washing = true;
            bool done = false;
            try
            {
                yield return PlayIsles.Engine.Wait.Seconds(sec);
                washing = false;
                done = true;
                TryPlayAnimation();
            }
            finally
            {
                washing = false;
                if (!done && !IsDestroyed)
                {
                    SetAllActive(true);
                }
            }
        }

        /// <summary>The object record with the held records: the towel inside, also mid-wash.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node, HeldOptions.ManyWithHidden);

        /// <summary>The saved towel back inside.</summary>
        public override void FromJSON(JsonNode? node) => HeldRecords.Restore(this, node, Node, made => made.SetParent(this, null));

        private void ShowState()
        {
            if (states is null)
            {
                return;
            }

            for (int i = 0; i < states.Length; i++)
            {
                if (states[i] != null)
                {
                    states[i].SetActive(i == currentState);
                }
            }
        }

        private void SwitchMain(bool on)
        {
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = on;
            }
        }
    }
}
