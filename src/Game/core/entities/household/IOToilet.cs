using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;

namespace Core.Entities
{
    /// <summary>
    /// A seat for one object (or, with <see cref="characterOnly"/>, one character) that flushes every
    /// time what sits on it leaves; a castle tissue it flushes away at once. It registers as a chair, so characters are offered to it.
    /// </summary>
    public class IOToilet : IObject
    {
        public const string FlushState = "PlayFlush";
        public const string OccupiedTrigger = "chair occupied";
        public const string IdleTrigger = "idle";
        public const string DefaultFlushSound = "toilet flush";

        public bool characterOnly;
        public Vector3 restPoint;

        [NonSerialized]
        public IObject? child;

        [NonSerialized]
        public Animator? animator;

        /// <summary>The animator of the flush, set on the object.</summary>
        public Animator? animator1;

        public string sound2 = DefaultFlushSound;
        public string? flushSound;

        [NonSerialized]
        public AudioClip? flushClip;

        public override void Init()
        {
            id = ID.CHAIR;
            onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.BOUNDARIES, ID.GAP);
            animator = GetComponent<Animator>();
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            flushSound = audio != null ? audio.GetAudioKey(flushSound, sound2) : null;
            flushClip = audio != null ? audio.GetAudioClip(flushSound) : null;
            if (animator1 == null)
            {
                Log.Warning("Toilet '" + Name + "' has no flush animator: it flushes with its sound only.");
            }
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (child != null || interactee.Node == Node.Parent)
            {
                return false;
            }

            bool castleTissue = interactee is BrackwellCastle.IOTissue;
            if (characterOnly && interactee.id != ID.CHARACTER && !castleTissue)
            {
                return false;
            }

            if (castleTissue)
            {
                Flush(interactee);
                return true;
            }

            child = interactee;
            Seating.SitOn(this, interactee, restPoint, animator, OccupiedTrigger);
            return true;
        }

        /// <summary>What the toilet did not take falls in front of it, unless it was let go below it.</summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return Seating.DropToFoot(this, interactee);
        }

        /// <summary>The living room's toilet is written into its scene: a sitter's record finds it by its name.</summary>
        public override string GetPrefabGuidForStaticObject() => StaticGuidOrAuthoredName();

        public bool IsOccupied()
        {
            foreach (SceneNode node in Node.Children)
            {
                if (node.GetComponent<IObject>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isStatic ? null : base.OnPointerDown(worldPoint, pointerId);

        /// <summary>Every removal flushes, on the toilet's own source: the pick-up sound that follows would cut it on the scene's.</summary>
        public override void OnChildRemoved(IEntity child)
        {
            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, flushClip);

            if (this.child != null && ReferenceEquals(child, this.child))
            {
                this.child = null;
            }

            if (animator != null)
            {
                animator.SetTrigger(IdleTrigger);
            }

            if (animator1 != null)
            {
                animator1.Play(FlushState);
            }
        }

        /// <summary>
        /// The base record, plus "child": the record of what sits on it (never a character), so a
        /// seated object is not lost when the scene is left.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            IObject? seated = SeatedObject();
            return SceneFile.IsWritten(seated) ? HeldRecords.Write(this, base.ToJSON(node), seated, HeldOptions.Seated) : base.ToJSON(node);
        }

        public override void FromJSON(JsonNode? node)
        {
            HeldRecords.Restore(this, node, null, SeatOrSettle, HeldOptions.Seated);
        }

        /// <summary>The seated object made again sits down; one the toilet will not take settles where it is.</summary>
        private void SeatOrSettle(IObject made)
        {
            if (!OnHandleInteractee(made))
            {
                made.OnReleased();
            }
        }

        /// <summary>A castle tissue is flushed away at once: it is gone, with the flush heard and shown.</summary>
        private void Flush(IObject tissue)
        {
            tissue.OnDump();
            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, flushClip);
            if (animator1 != null)
            {
                animator1.Play(FlushState);
            }
        }

        private IObject? SeatedObject()
        {
            foreach (SceneNode node in Node.Children)
            {
                IObject? found = node.GetComponent<IObject>();
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }
    }
}
