using System.Collections;
using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// Base of everything the scene's interactive system knows. Its key in the system's tables is the
    /// instance id of its main (box) collider; its kind is <see cref="id"/>; its release filter lists
    /// the kinds it may be dropped onto; <see cref="parent"/> is the entity holding it.
    /// </summary>
    public abstract class IEntity : Component
    {
        public const int EMPTY = -999;

        public string prefabGuid = string.Empty;
        public string path = string.Empty;

        // Not serialized: a copy must find and register with its own system, never inherit the original's.
        [NonSerialized]
        public InteractiveSystem? iSystem;

        public int id;

        [NonSerialized]
        public IFilter onReleaseFilter = new();

        public IEntity? parent;

        [NonSerialized]
        protected BoxCollider? mainCollider;

        public string PrefabGuid => prefabGuid;

        public string AssetPath => path;

        public IEntity? Parent => parent;

        public float Left => MainColliderBounds().Min.X;

        public float Right => MainColliderBounds().Max.X;

        public float Bottom => MainColliderBounds().Min.Y;

        public float Top => MainColliderBounds().Max.Y;

        public float Width => MainColliderBounds().Size.X;

        public float Height => MainColliderBounds().Size.Y;

        /// <summary>The entity's own box collider, looked up on first use and cached.</summary>
        public virtual BoxCollider? MainCollider()
        {
            if (mainCollider == null)
            {
                mainCollider = GetComponent<BoxCollider>();
            }

            return mainCollider;
        }

        public virtual void IEUpdate()
        {
        }

        /// <summary>Moves the entity's registration to <paramref name="iSys"/> (none unregisters it).</summary>
        public virtual void SetISystem(InteractiveSystem? iSys)
        {
            if (ReferenceEquals(iSys, iSystem))
            {
                return;
            }

            if (iSystem != null)
            {
                iSystem.UnRegisterIEntity(this);
            }

            iSystem = iSys;
            if (iSys != null)
            {
                iSys.RegisterIEntity(this);
            }
        }

        /// <summary>Registers with the nearest interactive system on this node or above it.</summary>
        public void SetISystem() => SetISystem(GetComponentInParent<InteractiveSystem>(includeInactive: true));

        /// <summary>Lets every entity carried below this one (in a hand, on a seat) find its system too.</summary>
        public void SetISystemOfCarried()
        {
            foreach (IEntity carried in GetComponentsInChildren<IEntity>(includeInactive: true))
            {
                if (!ReferenceEquals(carried, this))
                {
                    carried.SetISystem();
                }
            }
        }

        public InteractiveSystem? GetISystem() => iSystem;

        /// <summary>Sets the kind and fills the release filter; the system runs it once per instance.</summary>
        public abstract void Init();

        public virtual void InitInCreateMode()
        {
        }

        public virtual void InitInPlayMode()
        {
        }

        public virtual void OnRegistered()
        {
        }

        public virtual void OnUnRegistered()
        {
        }

        /// <summary>Asked when <paramref name="interactee"/> is released over this entity; true means it was taken and placed.</summary>
        public virtual bool OnHandleInteractee(IObject interactee) => false;

        /// <summary>True stops the drop search at this entity.</summary>
        public virtual bool OnObstructInteractee(IObject interactee) => false;

        /// <summary>
        /// Whether a thing a finger lets go above this fixture, in front of a wall or over the floor, is
        /// offered to it on its way down as to a holder. Most fixtures only stop it at their foot; one a
        /// character steps into takes her from above as it does when she is let go just over it.
        /// </summary>
        public virtual bool TakesFromAbove => false;

        /// <summary>
        /// The one way entities pass from holder to holder: the node goes under
        /// <paramref name="parentTransform"/> (or the parent's node, or the system's node when there
        /// is no parent), keeping its world placement; the old parent hears of the removal before
        /// the new one of the attachment, even when they are the same.
        /// </summary>
        public virtual void SetParent(IEntity? parent, SceneNode? parentTransform = null)
        {
            if (parent != null)
            {
                Node.SetParent(parentTransform != null ? parentTransform : parent.Node, keepWorld: true);
            }
            else
            {
                if (iSystem == null)
                {
                    SetISystem();
                }

                if (iSystem != null)
                {
                    Node.SetParent(iSystem.Node, keepWorld: true);
                }
            }

            IEntity? previous = this.parent;
            if (previous != null)
            {
                previous.OnChildRemoved(this);
            }

            this.parent = parent.OrNone();
            if (this.parent != null)
            {
                this.parent.OnChildAttached(this);
            }
        }

        /// <summary>The world position that puts the bottom edge of the main collider on <paramref name="bottomInWorld"/>.</summary>
        public virtual Vector3 PositionAfterSettingBottom(float bottomInWorld)
        {
            Vector3 position = Node.Position;
            return new Vector3(position.X, bottomInWorld + (Height / 2f) - ColliderOffset().Y, position.Z);
        }

        public Vector3 PositionAfterSettingTop(float topInWorld)
        {
            Vector3 position = Node.Position;
            return new Vector3(position.X, topInWorld - (Height / 2f) - ColliderOffset().Y, position.Z);
        }

        public Vector3 PositionAfterSettingLeft(float leftInWorld)
        {
            Vector3 position = Node.Position;
            return new Vector3(leftInWorld + (Width / 2f) - ColliderOffset().X, position.Y, position.Z);
        }

        public Vector3 PositionAfterSettingRight(float rightInWorld)
        {
            Vector3 position = Node.Position;
            return new Vector3(rightInWorld - (Width / 2f) - ColliderOffset().X, position.Y, position.Z);
        }

        public virtual void OnChildAttached(IEntity child)
        {
        }

        public virtual void OnChildRemoved(IEntity child)
        {
        }

        public virtual System.Text.Json.Nodes.JsonNode? ToJSON(System.Text.Json.Nodes.JsonNode? node) => node;

        public virtual void FromJSON(System.Text.Json.Nodes.JsonNode? node)
        {
        }

        /// <summary>The GUID a character's saved state uses for the entity it stands in or lies on.</summary>
        public virtual string GetPrefabGuidForStaticObject() => GetWrapperOrOwnGuid();

        /// <summary>
        /// Whether this holder leaves what it holds standing where <paramref name="held"/> stands, outside
        /// its own box (a slide's foot, where its ride ends): a saved rider found there is taken back by the
        /// holder its record names, though nothing under the rider is that holder.
        /// </summary>
        public virtual bool LeavesHeldAt(IObject held) => false;

        /// <summary>
        /// For a seat that may be written straight into a scene: such an authored seat has no template
        /// GUID, so its node name stands in and a sitter's saved state finds it again.
        /// </summary>
        protected string StaticGuidOrAuthoredName() =>
            string.IsNullOrEmpty(prefabGuid) ? Name : GetWrapperOrOwnGuid();

        private string GetWrapperOrOwnGuid()
        {
            IOWrapper? wrapper = GetComponentInParent<IOWrapper>(includeInactive: true);
            return wrapper != null ? wrapper.prefabGuid : prefabGuid;
        }

        public virtual bool IsReadyToUnload() => true;

        public void SetGUID(string guid) => prefabGuid = guid ?? string.Empty;

        /// <summary>The registry key: the instance id of the main collider.</summary>
        public int GetInstanceID()
        {
            BoxCollider? collider = MainCollider();
            if (collider == null)
            {
                throw new InvalidOperationException($"Entity '{Name}' has no box collider and cannot be keyed.");
            }

            return collider.InstanceId;
        }

        /// <summary>Strict overlap of the two main colliders' bounds: touching edges do not overlap.</summary>
        public bool IsOverlapAABB(IEntity other)
        {
            ArgumentNullException.ThrowIfNull(other);
            return other.Left < Right && other.Right > Left && other.Top > Bottom && other.Bottom < Top;
        }

        public bool IsOverlapPoint(Vector2 point)
        {
            BoxCollider? collider = MainCollider();
            return collider != null && collider.Contains(point);
        }

        /// <summary>Runs <paramref name="action"/> after one wait on <paramref name="wait"/>.</summary>
        public Routine? LateExec(Action action, object? wait)
        {
            ArgumentNullException.ThrowIfNull(action);
            return StartRoutine(LateExecRoutine(action, wait));
        }

        protected override void OnCreate() => Node.Layer = GameLayers.Interactable;

        protected override void OnEnable()
        {
            if (iSystem != null)
            {
                iSystem.RegisterIEntity(this);
            }
        }

        protected override void OnDisable()
        {
            if (iSystem != null)
            {
                iSystem.UnRegisterIEntity(this);
            }
        }

        private static IEnumerator LateExecRoutine(Action action, object? wait)
        {
            yield return wait;
            action();
        }

        private PlayIsles.Engine.Maths.Bounds MainColliderBounds()
        {
            BoxCollider? collider = MainCollider();
            if (collider == null)
            {
                throw new InvalidOperationException($"Entity '{Name}' has no box collider.");
            }

            return collider.Bounds;
        }

        private Vector2 ColliderOffset()
        {
            BoxCollider? collider = MainCollider();
            return collider == null ? Vector2.Zero : collider.Offset;
        }
    }
}
