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
    /// A washing machine tapped open (state 1: its holder takes one towel or piece of wear) and shut
    /// (state 0). Shut with clothes inside, it washes for the length of its animation, untouchable,
    /// then opens by itself and can be touched again half a second later. What it holds is saved with it.
    /// </summary>
    public class IOWashingMachine : IOSimpleTap
    {
        public const string WashState = "washinMachineAnim";
        public const string AnimationChild = "AnimMachine";
        public const string StillChild = "ImageMachine";
        public const float TouchableAgainAfter = 0.5f;

        public IEClothsHolder? holder;
        public Animator? anim;
        public SceneNode? animMachine;
        public SceneNode? machinStatic;

        [NonSerialized]
        private bool washing;

        public bool IsWashing => washing;

        public override void Init()
        {
            id = ID.WASHING_MACHINE;
            if (States is not null && States.Length != 0)
            {
                totalStates = States.Length;
            }
            else if (totalStates <= 0)
            {
                totalStates = 2;
            }

            if (holder == null && Node.Parent != null)
            {
                holder = Node.Parent.GetComponentInChildren<IEClothsHolder>(includeInactive: true);
            }

            if (holder == null)
            {
                Log.Warning("Washing machine '" + Name + "' has no clothes holder: nothing can be put in.");
            }

            SwitchHolder(false);
            animMachine = Node.FindChild(AnimationChild);
            machinStatic = Node.FindChild(StillChild);
            anim = animMachine != null ? animMachine.GetComponent<Animator>() : null;
            if (animMachine == null || machinStatic == null || anim == null)
            {
                Log.Warning("Washing machine '" + Name + "' lacks its \"" + AnimationChild + "\" animation or its \"" + StillChild + "\" picture.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            base.OnTap(worldPos, pointerId);
            TryPlayAnimation(worldPos, pointerId);
            return true;
        }

        public void TryPlayAnimation(Vector2 point, int pointerId)
        {
            if (currentState != 0)
            {
                SetAllActive(true);
                return;
            }

            SwitchHolder(false);
            IObject? clothes = holder != null ? holder.HeldObject() : null;
            if (clothes == null)
            {
                return;
            }

            Show(animMachine, true);
            Show(machinStatic, false);
            clothes.Node.SetActive(false);
            float length = 0f;
            if (anim != null)
            {
                anim.Play(WashState);
                length = anim.GetCurrentClipLength();
            }

            SwitchOwnColliders(false);
            StartRoutine(Wait(point, pointerId, length));
        }

        /// <summary>The wash: its length, then the door opens by itself; half a second later the machine can be touched again.</summary>
        public IEnumerator Wait(Vector2 point, int pointerId, float sec)
        {
            washing = true;
            bool reopened = false;
            try
            {
                yield return PlayIsles.Engine.Wait.Seconds(sec);
                washing = false;
                OnTap(point, pointerId);
                reopened = true;
                yield return PlayIsles.Engine.Wait.Seconds(TouchableAgainAfter);
            }
            finally
            {
                washing = false;
                if (!IsDestroyed)
                {
                    // Stopped mid-wash (the scene left), the clothes and the machine are given back as the wash would.
                    if (!reopened)
                    {
                        SetAllActive(true);
                    }

                    SwitchOwnColliders(true);
                }
            }
        }

        /// <summary>The holder and the still picture and clothes to <paramref name="status"/>, the washing animation to the opposite.</summary>
        public void SetAllActive(bool status)
        {
            SwitchHolder(status);
            Show(machinStatic, status);
            IObject? clothes = holder != null ? holder.HeldObject() : null;
            if (clothes != null)
            {
                clothes.Node.SetActive(status);
            }

            Show(animMachine, !status);
        }

        /// <summary>What is let go on the machine from its foot up is sent to its foot; the drop goes on to the next receiver all the same.</summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom >= Bottom)
            {
                interactee.ComeDownToFoot(this, Bottom, Node.Position.Z - 1f);
            }

            return false;
        }

        /// <summary>The tap state, and the held records: what its holder holds, also while it washes out of sight.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record[RecordKeys.Children] = holder != null ? HeldRecords.Records(holder.Node, HeldOptions.ManyWithHidden) : new JsonArray();
            return record;
        }

        /// <summary>The state with the holder open or shut to match, and the saved clothes back in the holder, shown.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            SetAllActive(true);
            SwitchHolder(currentState != 0);
            if (holder != null)
            {
                HeldRecords.Restore(holder, node, holder.Node, made => made.SetParent(holder, null));
            }
        }

        private static void Show(SceneNode? node, bool shown)
        {
            if (node != null)
            {
                node.SetActive(shown);
            }
        }

        private void SwitchHolder(bool on)
        {
            BoxCollider? main = holder != null ? holder.MainCollider() : null;
            if (main != null)
            {
                main.Enabled = on;
            }
        }

        private void SwitchOwnColliders(bool on)
        {
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = on;
            }

            TouchCollider.Enabled = on;
        }
    }
}
