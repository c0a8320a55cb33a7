using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;
using QuabPlugin;

namespace Tessary2
{
    /// <summary>
    /// The wrapping paper: whatever is let go on it disappears in a puff and comes back wrapped as a
    /// gift box standing on the paper, one box template after the other; a box let go on it lies there,
    /// and what a box on it gives back is not wrapped again. After its first wrap the paper stays where
    /// it lies. The boxes on it are saved with it.
    /// </summary>
    public class IOGiftPaper : IOSimple
    {
        public const float WrapDelay = 0.5f;
        public const float FadeSeconds = 1f;
        public const string PoofState = "anim0";
        public const string CreatedEvent = "GiftBoxCreated ";

        /// <summary>Where a new box stands, in the paper's own space.</summary>
        public static readonly Vector3 BoxPlace = new(0f, 2f, -0.2f);

        public SceneNode? StraightGiftPaperCollider;
        public SceneNode? RestedGiftPaperCollider;
        public BoxCollider? touchColliderGiftPaper;
        public SceneNode? PoofAnim;
        public string? PoofSound = string.Empty;

        [NonSerialized]
        public IObject? giftBox;

        public bool isOn;
        public float level;
        public SceneNode? contents;
        public float localY;
        public float localZ;
        public global::GiftBox[] GiftBox = [];

        [NonSerialized]
        public int countImg;

        public float dx;

        /// <summary>How far above the paper a thing let go is still taken: a child lets go over the paper, not inside it.</summary>
        public float dropReach;

        [NonSerialized]
        private bool reaching;

        // The wraps under way, each with its routine: a scene saved meanwhile finishes them first.
        [NonSerialized]
        private readonly Dictionary<IObject, Routine?> wrapping = [];

        [NonSerialized]
        private bool warnedNoBoxes;

        public override void Init()
        {
            base.Init();
            id = ID.GIFTPAPER;
            SoundManager? audio = SceneAudio;
            PoofSound = audio != null ? audio.GetAudioKey(PoofSound, null) : null;
            if (GiftBox is null || GiftBox.Length == 0)
            {
                WarnNoBoxes();
            }

            if (!reaching)
            {
                reaching = true;
                DropReach.Grow(this, dropReach);
            }
        }

        /// <summary>
        /// The paper never follows a finger. While it wraps or a box lies on it, the finger takes the box,
        /// not the paper; once nothing lies on it any more, the paper can be taken again.
        /// </summary>
        public override void IUpdate()
        {
            bool free = wrapping.Count == 0 && !HoldsABox();
            if (TouchCollider.Enabled != free)
            {
                TouchCollider.Enabled = free;
            }
        }

        /// <summary>Takes what is let go on it from above its bottom, lays it on the paper and wraps it.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom || wrapping.ContainsKey(interactee) || IsGiftOfBoxOnPaper(interactee))
            {
                return false;
            }

            if (interactee is global::GiftBox)
            {
                return LayBox(interactee);
            }

            interactee.SetParent(this, null);
            Vector3 onPaper = Node.InverseTransformPoint(interactee.PositionAfterSettingBottom(localY));
            var target = new Vector3(onPaper.X, localY, localZ);
            LerpFunction easing = interactee.Bottom < Top
                ? LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 5f, null)
                : LerpFunction.GetGroundHitFunction();
            interactee.MoveTo(target, easing, isLocal: true);
            interactee.TouchCollider.Enabled = false;
            TouchCollider.Enabled = false;
            wrapping[interactee] = null;
            Routine? running = StartRoutine(DelayAnim(interactee));
            if (wrapping.ContainsKey(interactee))
            {
                wrapping[interactee] = running;
            }

            return true;
        }

        /// <summary>Half a second on the paper, then the puff: the object is hidden and the box follows.</summary>
        public IEnumerator DelayAnim(IObject x)
        {
            try
            {
                yield return Wait.Seconds(WrapDelay);
                x.TouchCollider.Enabled = true;
                x.Node.SetActive(false);
                Animator? poof = PoofAnim != null ? PoofAnim.GetComponentInChildren<Animator>(includeInactive: true) : null;
                if (poof != null)
                {
                    poof.Play(PoofState);
                }

                SoundManager? audio = SceneAudio;
                if (!string.IsNullOrEmpty(PoofSound) && audio != null)
                {
                    audio.PlayOneShot(PoofSound, 1f);
                }

                yield return FadeOut(FadeSeconds, x);
            }
            finally
            {
                // Stopped before its box was made (the paper hidden or taken down): the object is
                // given back as it came, lying on the paper, where the paper's record keeps it.
                if (wrapping.Remove(x) && x != null)
                {
                    x.TouchCollider.Enabled = true;
                    x.Node.SetActive(true);
                }
            }
        }

        public IEnumerator FadeOut(float duration, IObject x)
        {
            float progress = 0f;
            bool made = false;
            while (progress <= duration)
            {
                progress += FrameTime.Delta;
                if (!made && (duration <= 0f || MathF.Min(1f, progress / duration) >= 1f))
                {
                    made = true;
                    CreateGiftBox(x);
                }

                yield return null;
            }
        }

        /// <summary>The next template's box takes the object inside it and stands on the paper.</summary>
        public void CreateGiftBox(IObject x)
        {
            ArgumentNullException.ThrowIfNull(x);
            wrapping.Remove(x);
            if (GiftBox is null || GiftBox.Length == 0)
            {
                WarnNoBoxes();
                x.TouchCollider.Enabled = true;
                x.Node.SetActive(true);
                return;
            }

            countImg += 1;
            if (countImg >= GiftBox.Length)
            {
                countImg = 0;
            }

            global::GiftBox? template = GiftBox[countImg];
            if (template == null)
            {
                Log.Warning("Wrapping paper '" + Name + "': gift box " + countImg + " is missing; the object stays unwrapped.");
                x.TouchCollider.Enabled = true;
                x.Node.SetActive(true);
                return;
            }

            global::GiftBox box = World.Instantiate(template, Node, x.Node.Position, Quaternion.Identity);
            box.Node.Name = template.Node.Name;
            giftBox = box;
            box.giftObj = x;
            x.SetParent(box, null);
            Vector3 at = x.Node.Position;
            x.Node.Position = new Vector3(at.X, at.Y, 0.1f);
            Stub.LogEvent(CreatedEvent, [box.Name + " created for " + x]);
            box.Node.LocalPosition = BoxPlace;
            box.SetParent(this, null);
            MadeObjects.Register(box, template, iSystem);
        }

        /// <summary>
        /// The object record, then the held records: what lies on the paper now, boxes with their gifts
        /// inside. A wrap under way is finished first, so nothing is written half wrapped.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            FinishWraps();
            return HeldRecords.Write(this, base.ToJSON(node), Node);
        }

        /// <summary>
        /// The boxes come back onto the paper as they were saved, without being wrapped again; a paper
        /// that had wrapped something stays where it lies.
        /// </summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (!HeldRecords.Holds(node))
            {
                return;
            }

            foreach (IObject lying in Utilities.GetImmediateIEntities<IObject>(Node).ToList())
            {
                World.Destroy(lying.Node);
            }

            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    continue;
                }

                made.SetParent(this, null);
                made.FromJSON(element);
                TouchCollider.Enabled = false;
            }
        }

        /// <summary>Every wrap under way gets its box at once.</summary>
        public void FinishWraps()
        {
            foreach ((IObject x, Routine? running) in wrapping.ToArray())
            {
                wrapping.Remove(x);
                if (running is not null)
                {
                    StopRoutine(running);
                }

                if (x != null)
                {
                    x.FinishMove();
                    x.TouchCollider.Enabled = true;
                    x.Node.SetActive(false);
                    CreateGiftBox(x);
                }
            }
        }

        /// <summary>
        /// A box lifted off the paper (a tap held a little long) and let go on it again lies where boxes
        /// stand, not wrapped once more: its gift stays one tap away.
        /// </summary>
        private bool LayBox(IObject box)
        {
            box.SetParent(this, null);
            float half = Width / 2f;
            float across = Math.Clamp(Node.InverseTransformPoint(box.Position).X, -half, half);
            box.MoveTo(new Vector3(across, BoxPlace.Y, BoxPlace.Z), null, isLocal: true);
            return true;
        }

        /// <summary>
        /// A box on the paper lets its gift go where it stood, over the paper: the paper does not wrap
        /// again what is just being unwrapped, or the gift could never be got back.
        /// </summary>
        private bool HoldsABox()
        {
            IReadOnlyList<SceneNode> lying = Node.Children;
            for (int i = 0; i < lying.Count; i++)
            {
                global::GiftBox? box = lying[i].GetComponent<global::GiftBox>();
                if (box != null && !box.Node.IsDestroyPending)
                {
                    return true;
                }
            }

            return false;
        }

        private bool IsGiftOfBoxOnPaper(IObject interactee)
        {
            IReadOnlyList<SceneNode> lying = Node.Children;
            for (int i = 0; i < lying.Count; i++)
            {
                global::GiftBox? box = lying[i].GetComponent<global::GiftBox>();
                if (box != null && box.giftObj != null && ReferenceEquals(box.giftObj, interactee))
                {
                    return true;
                }
            }

            return false;
        }

        private void WarnNoBoxes()
        {
            if (!warnedNoBoxes)
            {
                warnedNoBoxes = true;
                Log.Warning("Wrapping paper '" + Name + "' has no gift box templates: what is let go on it is not wrapped.");
            }
        }
    }
}
