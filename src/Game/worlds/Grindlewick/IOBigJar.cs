using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A fixed jar that, tapped, pours its drink into the glass standing in its holder. Never picked up;
    /// the base of the kitchen's drink machines, which pour from the holder they carry.
    /// </summary>
    public class IOBigJar : IObject, ILiquidFiller
    {
        public const string PourSound = "water or juice pouring sound";
        public const string JuiceAnim = "JuiceAnim";
        public const float PourSeconds = 0.5f;
        public const string MugHolderKey = "MugHolder";

        public Color liquidColor;

        [NonSerialized]
        public Animator? anim;

        public IEMugHolder? slots;

        [NonSerialized]
        public IEMugHolder? slot;

        [NonSerialized]
        private string? pourSound;

        protected SoundManager? SceneAudio => iSystem != null && iSystem.Audio != null ? iSystem.Audio : null;

        public override void Init()
        {
            id = ID.BIG_JAR;
            anim = GetComponent<Animator>();
            slot = slots;
            SpriteRenderer? picture = GetComponent<SpriteRenderer>();
            if (picture != null)
            {
                picture.Color = liquidColor;
            }

            SoundManager? audio = SceneAudio;
            pourSound = audio != null ? audio.GetAudioKey(PourSound, null) : null;
            RegisterHolder(slot, "jar");
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => null;

        /// <summary>Pours into a held glass; with no glass in the holder the tap goes on to what lies below.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (slot == null || !slot.IsOccupied())
            {
                return false;
            }

            PlayState(anim, JuiceAnim);
            SoundManager? audio = SceneAudio;
            if (audio != null)
            {
                audio.PlayOneShot(pourSound, 1f);
            }

            StartRoutine(SetSlotStatic(PourSeconds));
            return true;
        }

        public virtual IEntity GetEntity() => this;

        public virtual Color GetLiquidColor() => liquidColor;

        /// <summary>The pouring pause of the jar's own holder.</summary>
        public virtual IEnumerator SetSlotStatic(float sec) => Pour(slot, Node, sec);

        /// <summary>The record, with "MugHolder": what stands in a holder the machine carries, written nowhere else.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["name"] = Name;
            IEMugHolder? holder = Holder;
            if (holder != null && holder.Node.IsChildOf(Node))
            {
                record[MugHolderKey] = MugHolderRecord.Write(holder);
            }

            return record;
        }

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            IEMugHolder? holder = Holder;
            if (holder != null && holder.Node.IsChildOf(Node) && (node as JsonObject)?[MugHolderKey] is JsonObject saved)
            {
                RegisterHolder(holder, "machine");
                MugHolderRecord.Read(holder, saved);
            }
        }

        /// <summary>The holder the machine pours into.</summary>
        protected virtual IEMugHolder? Holder => slot;

        /// <summary>
        /// Neither the machine nor its holder can be reached for <paramref name="sec"/> seconds, then the
        /// held glass fills with the liquid of the filler at or above <paramref name="filler"/>; however
        /// the pause ends, both can be reached again.
        /// </summary>
        protected IEnumerator Pour(IEMugHolder? holder, SceneNode filler, float sec)
        {
            SetReachable(holder, false);
            try
            {
                yield return Wait.Seconds(sec);
                if (holder != null)
                {
                    holder.FillGlass(filler);
                }
            }
            finally
            {
                SetReachable(holder, true);
            }
        }

        /// <summary>Plays <paramref name="state"/> when the animator has it; a machine without it pours all the same.</summary>
        protected static void PlayState(Animator? animator, string state)
        {
            if (animator != null && animator.HasState(state))
            {
                animator.Play(state);
            }
        }

        /// <summary>A holder that came with a machine made from a template is registered by nothing else.</summary>
        protected void RegisterHolder(IEMugHolder? holder, string role)
        {
            if (holder == null)
            {
                Log.Warning("The " + role + " '" + Name + "' has no holder: it pours into no glass.");
            }
            else if (holder.iSystem == null && iSystem != null)
            {
                holder.SetISystem(iSystem);
            }
        }

        private void SetReachable(IEMugHolder? holder, bool enabled)
        {
            if (IsDestroyed)
            {
                return;
            }

            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = enabled;
            }

            if (holder != null)
            {
                holder.EnableColliders(enabled);
            }
        }
    }
}
