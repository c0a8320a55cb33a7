using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using Library;
using Library.Extensions;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using QuabPlugin;

namespace Core.Entities
{
    /// <summary>
    /// Everything a finger can take: it owns a touch collider (what the pointer router hits) and a
    /// drop collider (what finds receivers under it), follows the finger while held, lifts itself
    /// above the finger, tracks the receiver it hovers over and, when let go, offers itself to the
    /// receivers under it.
    /// </summary>
    public abstract partial class IObject : IEntity, IComparable<IObject>
    {
        public const float scalingLerpSpeed = 5f;
        public const int OverlapBufferSize = 50;

        /// <summary>How far the overlap buffer grows under a deep pile.</summary>
        public const int MaxOverlapBufferSize = 3200;

        public string Category = string.Empty;
        public bool isWallMount;
        public bool isStatic;
        public Vector2 speedMultiplier = new(10f, 10f);

        /// <summary>
        /// For an object the scene itself holds (authored into its document, with a template or without):
        /// where it stood when the scene file was restored. Its record names that place, so that the next
        /// visit gives the record back to it, wherever it was left, instead of making a second copy or
        /// leaving it where it was authored.
        /// </summary>
        [NonSerialized]
        internal JsonArray? authoredPlace;

        [NonSerialized]
        public Vector2 offset;

        [NonSerialized]
        public Vector2 speed;

        [NonSerialized]
        public Vector2 prevPos;

        [NonSerialized]
        public Vector2 currPos;

        [NonSerialized]
        public Vector2 touchPoint;

        [NonSerialized]
        public int draggingPointerId = EMPTY;

        /// <summary>The drop's overlap results, made at the first drop: most objects of a long scene file lie still and never need one.</summary>
        [NonSerialized]
        public Collider[] colliders = [];

        [NonSerialized]
        public ContactFilter contactFilter = ContactFilter.NoFilter;

        [NonSerialized]
        public Routine? moveCoroutine;

        [NonSerialized]
        public Routine? localScaleCoroutine;

        [NonSerialized]
        private Vector3 scaleTarget = Vector3.One;

        [NonSerialized]
        public IEntity? hoverInteractor;

        [NonSerialized]
        public float distanceCount;

        [NonSerialized]
        private Collider? touchCollider;

        [NonSerialized]
        private Collider? interacteeCollider;

        [NonSerialized]
        private Vector3 startPosition;

        // How far the lift has raised the offset, and how far the follow has carried the object up with it
        // (this step's and the step before's, as the follow reads the position of the previous step): the
        // follow is linear, so the lift's part of the object's way is followed apart from the finger's.
        [NonSerialized]
        private float liftRaised;

        [NonSerialized]
        private float liftShown;

        [NonSerialized]
        private float liftShownBefore;

        public bool IsStatic => isStatic;

        /// <summary>True while a pointer holds the object.</summary>
        public bool IsSelected => draggingPointerId != EMPTY;

        public Vector3 StartPosition
        {
            get => startPosition;
            set => startPosition = value;
        }

        /// <summary>World position; setting it goes through <see cref="OnPositionUpdate"/>, which may change or veto it.</summary>
        public Vector3 Position
        {
            get => Node.Position;
            set => Node.Position = OnPositionUpdate(value);
        }

        public Vector3 LocalPosition
        {
            get => Node.LocalPosition;
            set => Node.LocalPosition = value;
        }

        public Quaternion LocalRotation
        {
            get => Node.LocalRotation;
            set => Node.LocalRotation = value;
        }

        public Vector3 LocalScale
        {
            get => Node.LocalScale;
            set
            {
                StopScaleChange();
                Node.LocalScale = value;
            }
        }

        /// <summary>Reading gives the local scale; setting animates towards the value at <see cref="scalingLerpSpeed"/> per second.</summary>
        public Vector3 LocalScaleLerped
        {
            get => Node.LocalScale;
            set
            {
                StopScaleChange();
                if (!Node.ActiveInHierarchy)
                {
                    Node.LocalScale = value;
                    return;
                }

                scaleTarget = value;
                localScaleCoroutine = StartRoutine(ScaleTo(value));
            }
        }

        /// <summary>The local scale the object has once the scale change under way (<see cref="LocalScaleLerped"/>) ends.</summary>
        public Vector3 FinalLocalScale => localScaleCoroutine is not null ? scaleTarget : Node.LocalScale;

        /// <summary>The collider of the child "TouchCollider", made (a box on "Layer_9" shaped like the main collider) when missing.</summary>
        public Collider TouchCollider
        {
            get
            {
                if (touchCollider == null)
                {
                    touchCollider = FetchChildCollider("TouchCollider", MainCollider(), GameLayers.Touchable);
                }

                return touchCollider;
            }

            set => touchCollider = value;
        }

        /// <summary>The collider of the child "InteracteeCollider", made (on "Layer_8", shaped like the touch collider) when missing.</summary>
        public Collider InteracteeCollider
        {
            get
            {
                if (interacteeCollider == null)
                {
                    interacteeCollider = FetchChildCollider("InteracteeCollider", TouchCollider, GameLayers.Interactable);
                }

                return interacteeCollider;
            }
        }

        /// <summary>Farthest first: 1 when the other object lies behind this one (greater z).</summary>
        public virtual int CompareTo(IObject? other)
        {
            if (other == null)
            {
                return -1;
            }

            float mine = Node.Position.Z;
            float theirs = other.Node.Position.Z;
            return theirs > mine ? 1 : theirs < mine ? -1 : 0;
        }

        /// <summary>The follow step: every frame a held object closes on the finger with gain <see cref="speedMultiplier"/> per second.</summary>
        public virtual void IUpdate()
        {
            if (isStatic || draggingPointerId == EMPTY || iSystem == null || iSystem.iInputSystem is null)
            {
                return;
            }

            touchPoint = iSystem.iInputSystem.GetCurrentWorldPosition(draggingPointerId);
            Vector2 target = touchPoint + offset;
            currPos = target;
            speed = target - prevPos;
            Vector3 current = Node.Position;
            prevPos = new Vector2(current.X, current.Y);
            float delta = FrameTime.Delta;
            float liftStep = (liftRaised - liftShownBefore) * speedMultiplier.Y * delta;
            liftShownBefore = liftShown;
            liftShown += liftStep;
            Position = current + new Vector3(speed.X * speedMultiplier.X * delta, speed.Y * speedMultiplier.Y * delta, 0f);
        }

        /// <summary>Called with every requested position; returns the position to apply.</summary>
        public virtual Vector3 OnPositionUpdate(Vector3 newPosition)
        {
            Vector3 current = Node.Position;
            OnMoved(new Vector2(newPosition.X - current.X, newPosition.Y - current.Y));
            return newPosition;
        }

        /// <summary>The object's key in the system's object table: its touch collider's instance id.</summary>
        public virtual int GetTouchableInstanceID() => TouchCollider.InstanceId;

        public virtual IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (draggingPointerId != EMPTY)
            {
                return null;
            }

            touchPoint = worldPoint;
            Vector3 position = Node.Position;
            NoteTaken();
            offset = new Vector2(position.X, position.Y) - worldPoint;
            prevPos = currPos = new Vector2(position.X, position.Y);
            liftRaised = liftShown = liftShownBefore = 0f;
            draggingPointerId = pointerId;
            if (iSystem != null)
            {
                // Held, the object follows the finger in its frame step.
                iSystem.KeepStepping(this);
            }

            if (!isStatic)
            {
                OnSelected();
            }

            return this;
        }

        /// <summary>The pick-up: leave the holder, come to the drag depth, lift above the finger.</summary>
        public virtual void OnSelected()
        {
            Stub.LogEvent("Object_Selected", ["Name", Name, "Hierarchy", this.GetAnalyticsName()]);
            SetParent(null, null);
            Vector3 position = Node.Position;
            Position = new Vector3(position.X, position.Y, InteractiveSystem.DRAG_Z_ORDER);
            if (moveCoroutine is not null)
            {
                StopRoutine(moveCoroutine);
                moveCoroutine = null;
            }

            StartRoutine(Elevate());
            PlayPickSound();
        }

        public virtual IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != draggingPointerId)
            {
                return null;
            }

            touchPoint = worldPoint;
            if (!isStatic && iSystem != null && iSystem.iInputSystem is not null)
            {
                iSystem.iInputSystem.AutoScroll();
            }

            return this;
        }

        /// <summary>Keeps a held object up with a camera that scrolls under it.</summary>
        public virtual void AutoScrolled()
        {
            Vector3 current = Node.Position;
            Vector2 target = touchPoint + offset;
            liftShown = Mathx.Lerp(liftShown, liftRaised, 0.3f);
            Position = Vector3.Lerp(current, new Vector3(target.X, target.Y, current.Z), 0.3f);
        }

        public virtual IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != draggingPointerId)
            {
                return null;
            }

            if (!isStatic)
            {
                LetGoAt(worldPoint);
            }

            draggingPointerId = EMPTY;
            if (!isStatic)
            {
                ReleaseByFinger();
            }

            return this;
        }

        /// <summary>
        /// Where the finger lifted decides where the object is let go. The follow step trails a moving
        /// finger, so a quick flick would otherwise drop the object short of it: the object first arrives
        /// at the finger (plus its offset), still held, so that what it hovers is found there. The lift is
        /// no part of the finger's way: let go while the object still rises to it (a quick drag lets go
        /// within a fifth of a second), the part of the lift it has not shown yet neither jumps it up out of
        /// what a child let it go over nor, where the finger was held down against the rise, pulls it down;
        /// of that part the let-go takes as much as keeps the object where it is drawn. Nor may the
        /// lift carry it above the highest view, or the grip hold it out past the scene's sides: a
        /// receiver that keeps it where it is let go (a wall, a table) would keep it where no finger
        /// reaches it again.
        /// </summary>
        protected void LetGoAt(Vector2 worldPoint)
        {
            touchPoint = worldPoint;
            Vector2 target = touchPoint + offset;
            currPos = target;
            Vector3 current = Node.Position;
            float dx = target.X - current.X;
            float withLift = target.Y - current.Y;
            float withoutLift = withLift - (liftRaised - liftShown);
            float dy = Mathx.Clamp(0f, MathF.Min(withLift, withoutLift), MathF.Max(withLift, withoutLift));
            IEMainGround? ground = iSystem != null ? iSystem.mainGround : null;
            if (ground != null)
            {
                dy -= MathF.Max(0f, Top + dy - ground.topLimit);
                // A scene without an extent sets no sides.
                bool sided = ground.leftLimit < ground.rightLimit;
                (float left, float right) = ReachSides();
                if (sided && left + dx < ground.leftLimit)
                {
                    dx = ground.leftLimit - left;
                }
                else if (sided && right + dx > ground.rightLimit)
                {
                    dx = ground.rightLimit - right;
                }
            }

            if (dx != 0f || dy != 0f)
            {
                Position = new Vector3(current.X + dx, current.Y + dy, current.Z);
            }
        }

        /// <summary>
        /// The sides a finger must find inside the scene: the object's own, widened by what it carries
        /// drawn past them (a ball in a character's hand), which would otherwise be held out of the room.
        /// </summary>
        public virtual (float Left, float Right) ReachSides() => (Left, Right);

        /// <summary>Hides the object at its start position for <paramref name="timeToWait"/> seconds, then lets it settle there.</summary>
        public virtual IEnumerator ResetPosition(float timeToWait)
        {
            if (isStatic)
            {
                yield return null;
                yield break;
            }

            List<SpriteRenderer> renderers = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            SetRenderersAndColliders(renderers, false);
            Position = StartPosition;
            yield return Wait.Seconds(timeToWait);
            SetRenderersAndColliders(renderers, true);
            SetParent(null, null);
            OnReleased();
        }

        /// <summary>Every position change: underwater bubbles, and the hovered receiver while held.</summary>
        public virtual void OnMoved(Vector2 moveVector)
        {
            if (isStatic)
            {
                return;
            }

            if (iSystem != null && iSystem.IsUnderwaterScene)
            {
                distanceCount -= moveVector.LengthSquared();
                if (distanceCount < 0f)
                {
                    distanceCount = World.Random.Range(0.5f, 1.5f);
                    iSystem.SpawnBubble(Node.Position);
                }
            }

            if (draggingPointerId == EMPTY)
            {
                return;
            }

            hoverInteractor = null;
            int count = QueryCastedInteractors();
            for (int i = 0; i < count; i++)
            {
                IEntity? entity = CastedInteractorAt(i);
                if (entity is not null && onReleaseFilter.IsMatch(entity.id) && OnHover(entity))
                {
                    hoverInteractor = entity;
                    break;
                }
            }
        }

        /// <summary>True marks <paramref name="interactor"/> as the receiver the held object is over.</summary>
        public virtual bool OnHover(IEntity interactor) => false;

        /// <summary>True means the tap was used.</summary>
        public virtual bool OnTap(Vector2 worldPos, int pointerId) => false;

        public virtual bool OnHandleInteractor(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            return interactor.OnHandleInteractee(this);
        }

        public virtual void PlayGroundHitSound() => PlaySound("groundHit");

        public virtual void PlayPickSound() => PlaySound("pick up");

        /// <summary>Asked by the trash; true means the object disposed of itself.</summary>
        public virtual bool OnDump() => false;

        /// <summary>True consumes the back key.</summary>
        public virtual bool OnBackButton() => false;

        public override void InitInCreateMode()
        {
        }

        public override void OnRegistered()
        {
            iSystem!.RegisterIObject(this);
            iSystem.RegisterTouchCollider(TouchCollider, this);
            // No drop is given to a touch collider: a dense pile would otherwise meet every object's touch collider too.
            contactFilter = ContactFilter.WithLayerMask(LayerMask.Everything.Without(GameLayers.Touchable), useTriggers: true);
        }

        public override void OnUnRegistered()
        {
            if (iSystem == null)
            {
                return;
            }

            iSystem.UnRegisterIObject(this);
            iSystem.UnRegisterTouchCollider(TouchCollider);
        }

        /// <summary>The base record: "name", "guid", "path", "pos", "rot". Authored objects directly under the system write none.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            // Told by the node rather than by iSystem: an authored object that was hidden while the
            // scene loaded never got its system, and would otherwise be written with an empty GUID.
            if (string.IsNullOrEmpty(prefabGuid) && Node.Parent is { } above && above.GetComponent<InteractiveSystem>() != null)
            {
                return node;
            }

            JsonObject record = node as JsonObject ?? [];
            record[RecordKeys.Name] = Name;
            record[RecordKeys.Guid] = prefabGuid;
            record[RecordKeys.Path] = path;
            record[RecordKeys.Position] = JsonHelper.ToJson(Node.Position);
            record[RecordKeys.Rotation] = JsonHelper.ToJson(Node.Rotation);
            if (authoredPlace is not null)
            {
                record[RecordKeys.Authored] = authoredPlace.DeepClone();
            }

            return record;
        }

        public override void FromJSON(JsonNode? node)
        {
        }

        /// <summary>Opens a hidden scene of <paramref name="islandName"/> in play mode.</summary>
        public void TriggerHiddenScene(string islandName, string sceneName, string sceneID, string bundleName)
        {
            Stub.LogEvent("Scene_Opened", ["scene_id", islandName + "_" + sceneName]);
            JsonObject configuration = new() { ["playMode"] = true };
            LK_JSONHelper.SetSceneIDName(configuration, sceneID);
            LK_JSONHelper.SetBundleName(configuration, bundleName);
            LK_JSONHelper.SetWorldName(configuration, islandName);
            LK_JSONHelper.SetNextSceneType(configuration, GameManager_2.SceneType.GAME_SCENE);
            GameManager_2.LoadScene(sceneName, configuration);
        }

        protected override void OnCreate()
        {
            base.OnCreate();
            _ = InteracteeCollider;
            StartPosition = Node.Position;
        }

        /// <summary>The lift: after 0.2 s, if still held, the offset rises 1.5 units over about ten frames.</summary>
        protected virtual IEnumerator Elevate()
        {
            yield return Wait.Seconds(0.2f);
            if (!IsSelected)
            {
                yield break;
            }

            float from = offset.Y;
            float progress = 0f;
            while (true)
            {
                offset.Y = Easing.EaseOutCirc(from, from + 1.5f, progress);
                liftRaised = offset.Y - from;
                if (progress >= 1f)
                {
                    yield break;
                }

                progress = MathF.Min(1f, progress + 0.1f);
                yield return null;
            }
        }

        private void PlaySound(string name)
        {
            if (iSystem != null && iSystem.Audio != null)
            {
                iSystem.Audio.PlayOneShot(name, 1f);
            }
        }

        private IEnumerator ScaleTo(Vector3 target)
        {
            Vector3 from = Node.LocalScale;
            float alpha = 0f;
            while (alpha < 1f)
            {
                alpha = MathF.Min(1f, alpha + (FrameTime.Delta * scalingLerpSpeed));
                Node.LocalScale = Vector3.Lerp(from, target, alpha);
                if (alpha >= 1f)
                {
                    break;
                }

                yield return null;
            }

            localScaleCoroutine = null;
        }

        private void StopScaleChange()
        {
            if (localScaleCoroutine is not null)
            {
                StopRoutine(localScaleCoroutine);
                localScaleCoroutine = null;
            }
        }

        private void SetRenderersAndColliders(List<SpriteRenderer> renderers, bool enabled)
        {
            foreach (SpriteRenderer renderer in renderers)
            {
                if (renderer != null)
                {
                    renderer.Enabled = enabled;
                }
            }

            TouchCollider.Enabled = enabled;
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = enabled;
            }
        }

        private Collider FetchChildCollider(string childName, Collider? shape, int layer)
        {
            bool made = Node.FetchComponentInChild(childName, out Collider collider, shape == null ? typeof(BoxCollider) : shape.GetType());
            if (made)
            {
                collider.Node.Layer = layer;
                if (shape != null)
                {
                    collider.CopyFrom(shape);
                }
            }

            return collider;
        }
    }
}
