using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>
    /// A fixed juicing machine: juiceable food dropped on it is used up, its juice falls, and the
    /// glass standing in the machine's holder fills with it. While it juices, neither the machine nor
    /// the holder can be reached.
    /// </summary>
    public class IEJuicer : IObject, ILiquidFiller
    {
        public const string JuiceControllerName = "Juice_controller";
        public const string JuiceFallingName = "Juice_falling";
        public const string TapState = "anim0";
        public const string JuicingSound = "juicer vessel";

        [NonSerialized]
        private AudioClip? juicingClip;

        public IEMugHolder? slot;
        public TimelineAsset? juicerWithJuice;
        public TimelineAsset? juicerWithoutJuice;

        [NonSerialized]
        public TimelinePlayer? director;

        public Color liquidColor;

        [NonSerialized]
        public Animator? animator;

        [NonSerialized]
        public SpriteRenderer? juiceSpriteRenderer;

        private float JuicingSeconds => juicerWithJuice != null ? MathF.Max(0f, juicerWithJuice.duration) : 0f;

        public override void Init()
        {
            id = ID.JUICER;
            isStatic = true;
            juicingClip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(JuicingSound) : null;
            animator = GetComponentInChildren<Animator>(includeInactive: true);
            director = GetComponent<TimelinePlayer>();
            if (slot == null && Node.Parent != null)
            {
                slot = Node.Parent.GetComponentInChildren<IEMugHolder>(includeInactive: true);
            }

            if (slot == null)
            {
                Log.Warning("Juicer '" + Name + "' has no holder: its juice fills no glass.");
            }
            else if (slot.iSystem == null && iSystem != null)
            {
                // A juicer made from a template brings its holder along: nothing else registers it.
                slot.SetISystem(iSystem);
            }

            SceneNode? controller = Node.FindChild(JuiceControllerName);
            SceneNode? falling = controller != null ? controller.FindChild(JuiceFallingName) : null;
            juiceSpriteRenderer = falling != null ? falling.GetComponent<SpriteRenderer>() : null;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            if (interactee is not IOEatableAdvanced { juiceable: true } food)
            {
                return false;
            }

            food.TryDestroyEatable();
            liquidColor = food.juiceColor;
            Juice();
            return true;
        }

        /// <summary>Pours the last juice again (clear when the machine never had fruit).</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (animator != null && animator.HasState(TapState))
            {
                animator.Play(TapState);
            }

            Juice();
            return true;
        }

        public IEntity GetEntity() => this;

        public Color GetLiquidColor() => liquidColor;

        /// <summary>
        /// The juicing pause: the machine and its holder cannot be reached for <paramref name="sec"/>
        /// seconds, then the held glass fills. However the pause ends, both can be reached again.
        /// </summary>
        public IEnumerator SetSlotStatic(float sec)
        {
            SetColliders(false);
            try
            {
                yield return Wait.Seconds(sec);
                if (slot != null)
                {
                    slot.FillGlass(null);
                }
            }
            finally
            {
                SetColliders(true);
            }
        }

        /// <summary>The juicer's own record ("name") with the held records: the glass standing in its holder, written nowhere else.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, base.ToJSON(node), slot != null ? slot.Node : null);
        }

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (slot == null)
            {
                return;
            }

            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    continue;
                }

                made.FromJSON(element);
                if (made.parent != slot && !slot.OnHandleInteractee(made))
                {
                    made.OnReleased();
                }
            }
        }

        /// <summary>The juice falls, heard on the juicer's own voice: the drop that started it plays its own sound.</summary>
        private void Juice()
        {
            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, juicingClip);
            if (juiceSpriteRenderer != null)
            {
                juiceSpriteRenderer.Color = liquidColor;
            }

            if (director != null && juicerWithJuice != null)
            {
                director.Asset = juicerWithJuice;
                director.Play();
            }

            StartRoutine(SetSlotStatic(JuicingSeconds));
        }

        private void SetColliders(bool enabled)
        {
            if (IsDestroyed)
            {
                return;
            }

            if (slot != null)
            {
                slot.EnableColliders(enabled);
            }

            TouchCollider.Enabled = enabled;
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = enabled;
            }
        }
    }
}
