using System.Numerics;
using CharacterAnimation;
using Core.Entities.Character_2.Wearable;
using Core.StateManagement;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;

namespace Core.Entities.Character_2
{
    /// <summary>
    /// A rigged figure the player drags about, lays in beds, seats on chairs, dresses with head, eye
    /// and body wear and gives things to hold and food to eat. Its hands and mouth are entities of
    /// their own; its posture is a state of its state machine; its looks and what it holds live in
    /// the character record, its place in a scene in the scene-state record, never in scene files.
    /// </summary>
    public partial class CharacterBehaviour : PaletteObject, StateManagerDelegate, ICustomizable
    {
        public const int DEFAULT_ANIM_LAYER = 0;
        public const int LEFT_HAND_ANIM_LAYER = 1;
        public const int RIGHT_HAND_ANIM_LAYER = 2;

        public const string RigName = "Rig";
        public const string OffsetParameter = "offset";
        public const string IdleState = "Idle";
        public const string PickSound = "brackwell character pick up";
        public const string DropSound = "character drop";
        public const string SitTrigger = "sit";

        /// <summary>The animator flag that turns the arms' holding pose into the one of a lying figure.</summary>
        public const string LyingParameter = "lying";

        /// <summary>The animator triggers the postures set.</summary>
        public static readonly string[] PostureTriggers = ["idle", "idle2", SitTrigger, "sleep-right", "sleep-left"];

        /// <summary>How far below the character's bottom it pushes what is let go over it.</summary>
        public const float PushLine = 0.1f;

        // How far above the floor's back line feet still stand on the floor.
        private const float FloorTolerance = 0.05f;

        /// <summary>The drag movement (squared length 0.05², in an underwater scene) above which the figure leans into the drag.</summary>
        public const float TiltThreshold = 0.05f;

        public Animator? animator;
        public StateManager? stateManager;

        [NonSerialized]
        public Quaternion rotation = Quaternion.Identity;

        [NonSerialized]
        public Vector3 move;

        [NonSerialized]
        public List<string> states = [CharacterState.STAND, CharacterState.SIT, CharacterState.SLEEP, CharacterState.TRAMPOLINE];

        public WearablesData? wearablesData;
        public SkinData skinData = new();
        public List<CharacterPart> parts = [];

        [NonSerialized]
        public System.Text.Json.Nodes.JsonObject? partsData;

        [NonSerialized]
        private IEBed? bed;

        public bool isEditMode;

        [NonSerialized]
        public System.Text.Json.Nodes.JsonObject? customizedData;

        [NonSerialized]
        private string[]? stateNames;

        /// <summary>The bed the character was last laid in (kept after it gets up), or none.</summary>
        public IEBed? currentBed
        {
            get => bed.OrNone();
            set => bed = value;
        }

        /// <summary>The state the character is in, or none before its state machine runs.</summary>
        public CharacterState? CurrentState => stateManager != null ? (stateManager.currentState as CharacterState).OrNone() : null;

        /// <summary>The name of the current state, or none.</summary>
        public string? CurrentStateName => CurrentState is { } state ? state.Node.Name : null;

        public override void Init()
        {
            id = ID.CHARACTER;
            if (animator == null)
            {
                SceneNode? rig = Node.FindChild(RigName);
                animator = rig != null ? rig.GetComponent<Animator>() : null;
                if (animator == null)
                {
                    Log.Debug($"Character '{Name}' has no animator on its \"{RigName}\"; it does not animate.");
                }
            }

            if (parts.Count == 0)
            {
                parts.AddRange(GetComponentsInChildren<CharacterPart>(includeInactive: true));
            }

            onReleaseFilter.Reset();
            onReleaseFilter.AddInteractors(
                ID.CHARACTER_PALETTE, ID.WALL, ID.GROUND, ID.CHAIR, ID.BED, ID.TRAMPOLINE, ID.SLIDE, ID.BOUNDARIES,
                ID.CHARACTER_SCAN_MACHINE, ID.COUNTER_SURFACE, ID.FOUR_LEGGED_BACKSEAT, ID.CHARACTER_SPAWNER, ID.GAP, ID.PORTAL);
            if (stateManager == null)
            {
                stateManager = GetComponent<StateManager>();
                if (stateManager != null)
                {
                    stateManager.Init();
                }
                else
                {
                    Log.Debug($"Character '{Name}' has no state machine; it keeps one posture.");
                }
            }

            EnterState(CharacterState.STAND);
            RandomizeAnimationPhase();
            if (wearablesData is not null)
            {
                wearablesData.UpdateHandlers(this);
            }

            skinData.Init(this);
            bool restoring = partsData is { Count: > 0 };
            foreach (CharacterPart part in parts)
            {
                if (part == null)
                {
                    continue;
                }

                part.ReInitialize(this);
                if (restoring)
                {
                    part.FromJSON(partsData![part.Name]);
                }
            }

            partsData = null;
        }

        public override void OnRegistered()
        {
            base.OnRegistered();
            OnCharacterResume();
            foreach (CharacterPart part in parts)
            {
                if (part != null)
                {
                    part.ReInitialize(this);
                }
            }
        }

        /// <summary>The follow step, then the parts (the hands follow the fists), then the underwater lean.</summary>
        public override void IUpdate()
        {
            base.IUpdate();
            for (int i = 0; i < parts.Count; i++)
            {
                CharacterPart part = parts[i];
                if (part != null)
                {
                    part.IEUpdate();
                }
            }

            if (iSystem != null && iSystem.IsUnderwaterScene)
            {
                Lean();
            }
        }

        public override void OnMoved(Vector2 moveVector)
        {
            base.OnMoved(moveVector);
            move = new Vector3(moveVector.X, moveVector.Y, 0f);
        }

        /// <summary>Picked up: back on its feet (a special animation it plays standing goes on), and the animation picker closes.</summary>
        public override void OnSelected()
        {
            base.OnSelected();
            if (CurrentStateName != CharacterState.STAND)
            {
                EnterState(CharacterState.STAND);
            }

            CharacterPalette? palette = CharacterPalette.Current;
            AnimationSelector? selector = palette != null ? palette.animationSelector : null;
            if (selector != null)
            {
                selector.HideUI();
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            CharacterState? state = CurrentState;
            if (state != null)
            {
                state.OnTap();
            }

            return true;
        }

        /// <summary>Something dropped on the figure itself: head, eye and body wear go to their slots; the rest goes to the hands and mouth, or nowhere.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            if (!base.OnHandleInteractee(interactee) || interactee == null || wearablesData is null)
            {
                return false;
            }

            return interactee.id switch
            {
                ID.HEAD_WEAR or ID.HEAD_WEAR_SPECIAL => interactee is HeadWear hat && wearablesData.headWearHandler.Apply(hat),
                ID.EYE_WEAR => interactee is EyeWear glasses && wearablesData.eyeWearHandler.Apply(glasses),
                ID.BODY_WEAR => interactee is BodyWear clothes && wearablesData.bodyWearHandler.Apply(clothes),
                _ => false,
            };
        }

        /// <summary>Its own sides, and those of what its hands hold out where they show.</summary>
        public override (float Left, float Right) ReachSides()
        {
            float left = Left;
            float right = Right;
            foreach (CharacterPart part in parts)
            {
                IObject? held = part is CharacterHand hand && hand != null ? hand.child : null;
                if (held != null && held.Node.ActiveInHierarchy)
                {
                    left = MathF.Min(left, held.Left);
                    right = MathF.Max(right, held.Right);
                }
            }

            return (left, right);
        }

        /// <summary>The character let go over a receiver: a bed lays it down, a seat or an animal's back seats it, a trampoline bounces it.</summary>
        public override bool OnHandleInteractor(IEntity interactor)
        {
            if (!base.OnHandleInteractor(interactor))
            {
                return false;
            }

            switch (interactor.id)
            {
                case ID.BED:
                    currentBed = interactor as IEBed;
                    EnterState(CharacterState.SLEEP);
                    break;
                case ID.CHAIR:
                case ID.FOUR_LEGGED_BACKSEAT:
                    StopSpecialAnimation();
                    EnterState(CharacterState.SIT);
                    break;
                case ID.SLIDE:
                    EnterState(CharacterState.SIT);
                    break;
                case ID.TRAMPOLINE:
                    EnterState(CharacterState.TRAMPOLINE);
                    break;
            }

            return true;
        }

        /// <summary>
        /// What nobody took and was let go at or above the character's feet falls to just below them; other
        /// characters are never pushed. A sleeper's feet lie in its bed, so the bed decides: below them
        /// the object would stand at the bed's depth, hidden behind it. So does what holds the character up
        /// above the floor (a slide's top, a seat): just below its feet the object would hang in the air.
        /// </summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            if (!base.OnObstructInteractee(interactee) || interactee == null)
            {
                return false;
            }

            IEntity? holder = HeldUpBy();
            return IntoAFreeHand(interactee) || (holder != null ? holder.OnObstructInteractee(interactee) : PushBelowFeet(interactee, PushLine));
        }

        /// <summary>The bed the character lies in, or what holds its feet up above the floor (not a surface it stands on, which is a floor of its own).</summary>
        private IEntity? HeldUpBy()
        {
            IEntity? holder = parent;
            if (holder == null || holder is IEBed)
            {
                return holder;
            }

            IEMainGround? ground = iSystem != null ? iSystem.mainGround : null;
            bool aboveTheFloor = ground != null && Bottom > ground.Top + FloorTolerance;
            return aboveTheFloor && holder is not (IEGroundSurface or CharacterPart) ? holder : null;
        }

        /// <summary>
        /// A pet or baby let go over the character, its hands missed, goes into the free hand nearer to it:
        /// a child puts a kitten in a hand by letting it go over the figure, not into the fist itself.
        /// </summary>
        private bool IntoAFreeHand(IObject interactee)
        {
            if (interactee.id is not (ID.PET or ID.BABY_CHARACTER) || !interactee.onReleaseFilter.IsMatch(ID.CHARACTER_HAND))
            {
                return false;
            }

            float middle = (interactee.Left + interactee.Right) / 2f;
            CharacterHand? nearest = null;
            foreach (CharacterPart part in parts)
            {
                if (part is CharacterHand hand && hand != null && hand.child == null
                    && (nearest == null || MathF.Abs(hand.Node.Position.X - middle) < MathF.Abs(nearest.Node.Position.X - middle)))
                {
                    nearest = hand;
                }
            }

            return nearest != null && nearest.OnHandleInteractee(interactee);
        }

        /// <summary>Worn head and eye wear taken off the character leave their slots.</summary>
        public override void OnChildRemoved(IEntity child)
        {
            base.OnChildRemoved(child);
            if (wearablesData is null || child == null)
            {
                return;
            }

            if (child.id is ID.HEAD_WEAR or ID.HEAD_WEAR_SPECIAL && child is HeadWear hat)
            {
                wearablesData.headWearHandler.OnRemoveExternally(hat);
            }
            else if (child.id == ID.EYE_WEAR && child is EyeWear glasses)
            {
                wearablesData.eyeWearHandler.OnRemoveExternally(glasses);
            }
        }

        /// <summary>A character leaving its holder before it knows its system finds it first, and so do the objects in its hands.</summary>
        public override void SetParent(IEntity? parent, SceneNode? parentTransform = null)
        {
            if (parent == null && iSystem == null)
            {
                SetISystem();
                foreach (CharacterPart part in parts)
                {
                    if (part is CharacterHand hand && hand != null)
                    {
                        hand.SetISystemOfCarried();
                    }
                }
            }

            base.SetParent(parent, parentTransform);
        }

        public override void PlayPickSound() => PlayOnce(PickSound);

        public override void PlayGroundHitSound() => PlayOnce(DropSound);

        public string[] GetStates() => stateNames ??= [.. states];

        /// <summary>Gives a state object its state component: the sleeping one for "Sleep".</summary>
        public virtual IState AddStateComponent(SceneNode stateObject)
        {
            ArgumentNullException.ThrowIfNull(stateObject);
            return stateObject.Name == CharacterState.SLEEP
                ? stateObject.AddComponent<CharacterStateSleep>()
                : stateObject.AddComponent<CharacterState>();
        }

        /// <summary>Back in the scene: standing again (its entry step runs again) with a new animation phase.</summary>
        public void OnCharacterResume()
        {
            if (stateManager != null)
            {
                stateManager.currentState = null;
                stateManager.currentStateIndex = -1;
            }

            EnterState(CharacterState.STAND);
            RandomizeAnimationPhase();
        }

        /// <summary>Picked up in thought and let go on <paramref name="interactor"/>: how a saved seat or bed is taken again.</summary>
        public void SimulateInteractionWith(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            OnSelected();
            OnHandleInteractor(interactor);
        }

        /// <summary>
        /// How far above a seat's rest point this figure sits. Seats are set for a figure at its rig's own
        /// size; one drawn larger reaches further below its middle when seated, and would put its feet
        /// through the seat's foot line, so it is raised by the difference and its feet rest where a
        /// rig-sized figure's do. A smaller one keeps its middle on the seat, its feet dangling.
        /// </summary>
        public float SeatLift()
        {
            SceneNode? sit = Node.FindChild(StateManager.StatesChild + "/" + CharacterState.SIT);
            CharacterState? state = sit != null ? sit.GetComponent<CharacterState>() : null;
            BoxCollider? seated = state != null ? state.touchCollider.OrNone() : null;
            float scale = animator != null ? animator.Node.LocalScale.Y : 1f;
            if (seated == null || scale <= 1f)
            {
                return 0f;
            }

            float below = (seated.Size.Y / 2f) - seated.Offset.Y;
            return MathF.Max(0f, below - (below / scale));
        }

        /// <summary>
        /// Poses the figure seated without leaving its state: a ride whose kind puts its rider in the
        /// "Trampoline" state (the boat) would otherwise carry it standing, its legs through the hull.
        /// A special animation stops first, as on any seat.
        /// </summary>
        public void PoseSeated()
        {
            StopSpecialAnimation();
            SetAnimatorTrigger(SitTrigger);
        }

        /// <summary>Enters the named state when the character has a state machine.</summary>
        public void EnterState(string name)
        {
            if (stateManager != null)
            {
                stateManager.SetState(name);
            }
        }

        /// <summary>Plays an animator state of the base layer at once, when the character has an animator.</summary>
        public void PlayAnimation(string stateName)
        {
            if (animator != null && animator.Controller != null)
            {
                animator.Play(stateName, DEFAULT_ANIM_LAYER, 0f);
            }
        }

        /// <summary>
        /// Sets a posture's animator trigger when the animator has it. A posture trigger the animator
        /// has not taken yet (the "idle" of a character already idling) is dropped first: left set, it
        /// would take the figure out of the posture asked for next.
        /// </summary>
        public void SetAnimatorTrigger(string trigger)
        {
            if (animator == null || !animator.HasParameter(trigger))
            {
                return;
            }

            foreach (string posture in PostureTriggers)
            {
                if (animator.HasParameter(posture))
                {
                    animator.ResetTrigger(posture);
                }
            }

            animator.SetTrigger(trigger);
        }

        /// <summary>Sets an animator flag when the animator has it.</summary>
        public void SetAnimatorBool(string name, bool value)
        {
            if (animator != null && animator.HasParameter(name))
            {
                animator.SetBool(name, value);
            }
        }

        private void StopSpecialAnimation()
        {
            CharacterState? state = CurrentState;
            if (state != null)
            {
                state.OnReset();
            }

            PlayAnimation(IdleState);
        }

        private void RandomizeAnimationPhase()
        {
            if (animator != null && animator.HasParameter(OffsetParameter))
            {
                animator.SetFloat(OffsetParameter, World.Random.Range(0f, 1f));
            }
        }

        /// <summary>Underwater the figure turns its up axis toward the drag, and eases back upright.</summary>
        private void Lean()
        {
            if (move.Length() > TiltThreshold && IsSelected)
            {
                Vector3 up = Vector3.Normalize(move);
                float angle = MathF.Atan2(-up.X, up.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }

            rotation = Quaternion.Lerp(rotation, Quaternion.Identity, 0.1f);
            Node.LocalRotation = Quaternion.Lerp(Node.LocalRotation, rotation, 0.2f);
        }

        private void PlayOnce(string sound)
        {
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            if (audio != null)
            {
                audio.PlayOneShot(audio.GetAudioClip(sound), 1f);
            }
        }
    }
}
