using System.Numerics;
using System.Text.Json.Nodes;
using Core.StateManagement;
using Core.Systems;
using Library.Extensions;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;

namespace Core.Entities.Character_2
{
    /// <summary>
    /// A posture of a character ("Stand", "Sit", "Sleep", "Trampoline"): it gives the character its
    /// touch box and starts the posture's animation; standing, it also plays the special animations
    /// by name, hiding what the hands hold while one runs. It writes and reads the "CharacterState"
    /// record that seats the character or lays it in its bed again.
    /// </summary>
    public class CharacterState : IState
    {
        public const string STAND = "Stand";
        public const string SIT = "Sit";
        public const string SLEEP = "Sleep";
        public const string TRAMPOLINE = "Trampoline";

        public const string IdleAnimation = "Idle";
        public const string Idle2Animation = "idle_2";
        public const string SleepRight = "sleep-right";
        public const string SleepLeft = "sleep-left";

        [NonSerialized]
        public CharacterBehaviour? character;

        public BoxCollider? touchCollider;

        [NonSerialized]
        public bool IsDoingSpecialAnimation;

        [NonSerialized]
        public string? specialAnimationName;

        public override void OnInit(IObject? parent, bool isPlaying)
        {
            character = parent as CharacterBehaviour;
            if (touchCollider == null)
            {
                BoxCollider? own = GetComponent<BoxCollider>();
                touchCollider = own.OrNone();
            }

            if (!isPlaying && touchCollider == null && character != null)
            {
                BoxCollider? main = character.MainCollider();
                touchCollider = Node.AddComponent<BoxCollider>();
                if (main != null)
                {
                    touchCollider.CopyFrom(main);
                }
            }

            // The state's box is a shape the character's touch collider copies, never a collider of its own.
            if (touchCollider != null)
            {
                touchCollider.Enabled = false;
            }
        }

        /// <summary>The state's touch box becomes the character's; then the posture's trigger.</summary>
        public override void OnEnter(IState? previous, bool isPlaying)
        {
            if (character == null)
            {
                return;
            }

            ApplyTouchBox(isPlaying);

            // Held while lying, the arms' holding pose would raise what they hold into the air above the bed.
            character.SetAnimatorBool(CharacterBehaviour.LyingParameter, Node.Name == SLEEP);
            switch (Node.Name)
            {
                case STAND:
                    character.SetAnimatorTrigger(World.Random.Range(0, 2) == 1 ? "idle2" : "idle");
                    break;
                case SIT:
                    character.SetAnimatorTrigger(CharacterBehaviour.SitTrigger);
                    break;
                case SLEEP:
                    IEBed? bed = character.currentBed;
                    character.SetAnimatorTrigger(bed != null && bed.rightOriented ? SleepRight : SleepLeft);
                    break;
            }
        }

        public override void OnExit(IState? next, bool isPlaying)
        {
            if (!isPlaying && touchCollider != null && character != null && character.MainCollider() is { } main)
            {
                touchCollider.CopyFrom(main);
            }
        }

        /// <summary>Stops a special animation: the hands show what they hid, and the figure goes back to "Idle".</summary>
        public override void OnReset()
        {
            if (IsDoingSpecialAnimation)
            {
                SetHandsShowing(true);
            }

            IsDoingSpecialAnimation = false;
            specialAnimationName = null;
            Log.Debug("anim = " + IdleAnimation);
            if (character != null)
            {
                character.PlayAnimation(IdleAnimation);
            }
        }

        /// <summary>{"name"} plus "animation" (standing, during a special animation), "chair" (sitting, on a trampoline or in a boat, or standing in a holder that is no ground) or "bed" and "orientation" (sleeping).</summary>
        public override JsonNode ToJSON()
        {
            JsonNode node = base.ToJSON();
            if (node is not JsonObject record || character == null)
            {
                return node;
            }

            switch (Node.Name)
            {
                case STAND:
                    if (!string.IsNullOrEmpty(specialAnimationName))
                    {
                        record["animation"] = specialAnimationName;
                    }

                    IEntity? holder = StandsIn();
                    string holderGuid = holder != null ? holder.GetPrefabGuidForStaticObject() : string.Empty;
                    if (!string.IsNullOrEmpty(holderGuid))
                    {
                        record["chair"] = holderGuid;
                    }

                    break;
                case SIT:
                case TRAMPOLINE:
                    IEntity? seat = character.parent;
                    record["chair"] = seat != null ? seat.GetPrefabGuidForStaticObject() : string.Empty;
                    break;
                case SLEEP:
                    IEBed? bed = character.currentBed;
                    record["bed"] = bed != null ? bed.GetPrefabGuidForStaticObject() : string.Empty;
                    record["orientation"] = bed != null && bed.rightOriented ? SleepRight : SleepLeft;
                    break;
            }

            return record;
        }

        /// <summary>
        /// What the record names is restored, whichever state reads it: a special animation, or the
        /// seat or bed found under the character by its static GUID (the character stays standing when none is there).
        /// </summary>
        public override void FromJSON(JsonNode? node)
        {
            if (node is not JsonObject state || character == null)
            {
                return;
            }

            string? guid = null;
            string? posture = JsonHelper.ReadString(state["name"]);
            switch (posture)
            {
                case STAND:
                    SetAnimation(JsonHelper.ReadString(state["animation"]));
                    guid = JsonHelper.ReadString(state["chair"]);
                    break;
                case SIT:
                case TRAMPOLINE:
                    guid = JsonHelper.ReadString(state["chair"]);
                    break;
                case SLEEP:
                    guid = JsonHelper.ReadString(state["bed"]);
                    break;
            }

            if (string.IsNullOrEmpty(guid))
            {
                return;
            }

            IEntity? named = NamedUnder(guid);
            if (named == null)
            {
                named = NamedLeavingItHere(guid);
            }

            if (named == null)
            {
                return;
            }

            Vector3 saved = character.Position;
            character.SimulateInteractionWith(named);
            if (character.parent != named)
            {
                // Refused (the seat was taken meanwhile): the character stays standing where it was saved, not in the air.
                character.Position = saved;
            }
            else if (posture == STAND)
            {
                // A holder one stands in picks a spot of its own (the smoke chamber a random depth): it stands where it was left.
                character.StopMove();
                character.Position = saved;
            }
        }

        /// <summary>
        /// The receiver under the character that the record names. A wrapped bed shares its static GUID with
        /// the rest of its group (its mattress, the wrapper itself): only a receiver the character can be
        /// dropped on is the one meant.
        /// </summary>
        private IEntity? NamedUnder(string guid)
        {
            foreach (IEntity under in character!.GetCastedInteractors())
            {
                if (IsNamed(under, guid))
                {
                    return under;
                }
            }

            return null;
        }

        /// <summary>The holder the record names that leaves what it holds where the character stands, outside its own box (a slide's foot).</summary>
        private IEntity? NamedLeavingItHere(string guid)
        {
            InteractiveSystem? system = character!.iSystem;
            if (system == null)
            {
                return null;
            }

            foreach (IEntity entity in system.iEntities.Values)
            {
                if (entity != null && IsNamed(entity, guid) && entity.LeavesHeldAt(character))
                {
                    return entity;
                }
            }

            return null;
        }

        private bool IsNamed(IEntity entity, string guid) =>
            character!.onReleaseFilter.IsMatch(entity.id) && string.Equals(entity.GetPrefabGuidForStaticObject(), guid, StringComparison.Ordinal);

        /// <summary>
        /// The holder a standing character stands in, other than a ground or a hand (the smoke chamber):
        /// the grounds take it back by where it stands and a hand by its own record, a holder only by being named.
        /// </summary>
        private IEntity? StandsIn()
        {
            IEntity? holder = character != null ? character.parent : null;
            return holder != null && holder is not (IEGround or CharacterPart) ? holder : null;
        }

        /// <summary>Plays an animation by name; a special one (anything but "Idle" and "idle_2") hides what the hands hold until it ends.</summary>
        public void SetAnimation(string? animationName)
        {
            if (string.IsNullOrEmpty(animationName) || character == null)
            {
                return;
            }

            bool special = animationName != IdleAnimation && animationName != Idle2Animation;
            if (special != IsDoingSpecialAnimation)
            {
                SetHandsShowing(!special);
            }

            IsDoingSpecialAnimation = special;
            specialAnimationName = special ? animationName : null;
            Log.Debug("anim = " + animationName);
            character.PlayAnimation(animationName);
        }

        protected void ApplyTouchBox(bool isPlaying)
        {
            if (touchCollider == null || character == null)
            {
                return;
            }

            Collider? target = isPlaying ? character.TouchCollider : character.MainCollider();
            if (target != null)
            {
                target.CopyFrom(touchCollider);
            }
        }

        private void SetHandsShowing(bool status)
        {
            foreach (CharacterPart part in character!.parts)
            {
                if (part is CharacterHand hand && hand != null)
                {
                    hand.SetActiveChild(status);
                }
            }
        }
    }
}
