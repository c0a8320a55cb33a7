using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems.TelePort;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using QuabPlugin;

namespace Core.Systems
{
    /// <summary>
    /// The hub of one scene: it owns the entity, object and touch-collider tables, the camera, the
    /// pointer router, the camera scroller, the sound manager, the combination, merge and trash
    /// systems and the current mode handler; it runs the per-frame work in a fixed order, the scene's
    /// load sequence, and saves and restores the scene's objects.
    /// </summary>
    public class InteractiveSystem : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
    {
        public const float DRAG_Z_ORDER = -45f;
        public const string SortOnInitializeTag = "SortOnInitialize";

        [NonSerialized]
        public string? sceneId;

        [NonSerialized]
        public SortedList<int, IEntity> initializedEntities = [];

        [NonSerialized]
        public SortedList<int, IObject> iObjects = [];

        [NonSerialized]
        public SortedList<int, IEntity> iEntities = [];

        [NonSerialized]
        public SortedList<int, IObject> touchColliders = [];

        [NonSerialized]
        public IInputSystem? iInputSystem;

        [NonSerialized]
        public Camera? Camera;

        [NonSerialized]
        public Vector2 cameraSize;

        [NonSerialized]
        public Vector3 cameraPosition;

        /// <summary>
        /// A world point the camera is drawn toward, by <see cref="cameraFocusWeight"/> (0 none, 1 there),
        /// past the scroller's limits: a teleporter zooms in on its arch, wherever the room's view stands.
        /// </summary>
        [NonSerialized]
        public Vector2 cameraFocus;

        [NonSerialized]
        public float cameraFocusWeight;

        public IEMainGround? mainGround;
        public IOScrollingObject? scrollingListner;
        public float[] multilevelCameraTracks = [];
        public TrashSystem? Trash;
        public SoundManager? Audio;
        public IComboSystem? ComboSystem;
        public MergerSystem? mergerSystem;

        [NonSerialized]
        public ISystemHandler? ISystemHandler;

        public CreatorSystemHandler creator = new();
        public GameSystemHandler gameplay = new();

        [NonSerialized]
        public JsonNode? configData;

        [NonSerialized]
        public ParticleEmitter? bubbleSpawner;

        [NonSerialized]
        public EmitParams emitParams;

        [NonSerialized]
        public bool IsUnderwaterScene;

        private readonly SteppedObjects stepping = new();

        // The registered entities by key, beside the ordered table: a drop looks up every collider it meets.
        private readonly Dictionary<int, IEntity> entitiesByKey = [];
        private SceneFile? sceneFile;

        public bool IsInitialized { get; private set; }

        public Vector2 CameraPosition => new(cameraPosition.X, cameraPosition.Y);

        public bool IsPlayMode => ISystemHandler is not null && ReferenceEquals(ISystemHandler, gameplay);

        public bool IsCreateMode => ISystemHandler is not null && ReferenceEquals(ISystemHandler, creator);

        public void RegisterIEntity(IEntity entity)
        {
            ArgumentNullException.ThrowIfNull(entity);
            if (entity.MainCollider() == null)
            {
                // The system's own trash is no receiver and has no collider by design.
                if (!ReferenceEquals(entity, Trash))
                {
                    Log.Debug($"Entity '{entity.Name}' has no box collider; it is not registered.");
                }

                return;
            }

            int key = entity.GetInstanceID();
            if (iEntities.ContainsKey(key))
            {
                return;
            }

            InitIEntity(entity, key);
            iEntities.Add(key, entity);
            entitiesByKey[key] = entity;
            entity.OnRegistered();
        }

        public void UnRegisterIEntity(IEntity entity)
        {
            ArgumentNullException.ThrowIfNull(entity);
            if (entity.MainCollider() == null)
            {
                return;
            }

            int key = entity.GetInstanceID();
            if (iEntities.Remove(key))
            {
                entitiesByKey.Remove(key);
                entity.OnUnRegistered();
            }
        }

        /// <summary>Runs the entity's <c>Init</c> once per instance, then the handler's initialisation; false when either threw.</summary>
        public bool InitIEntity(IEntity entity, int instanceId = IEntity.EMPTY)
        {
            ArgumentNullException.ThrowIfNull(entity);
            try
            {
                if (instanceId == IEntity.EMPTY)
                {
                    instanceId = entity.GetInstanceID();
                }

                if (!initializedEntities.ContainsKey(instanceId))
                {
                    entity.Init();
                    initializedEntities.Add(instanceId, entity);
                }

                ISystemHandler?.InitIEntity(entity);
                return true;
            }
#pragma warning disable CA1031 // a failing entity is logged; registration and the load go on
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Error("!!!!!!!!!!!!!!!!!!!! Handled Exception !!!!!!!!!!!!!!!!!!!!!!!!!!");
                Log.Exception(ex);
                return false;
            }
        }

        public void RegisterIObject(IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            int key = iObject.GetTouchableInstanceID();
            if (iObjects.TryAdd(key, iObject))
            {
                stepping.Add(key, iObject);
            }
        }

        /// <summary>A registered object a finger took is called every frame from the next pass on, until it is let go.</summary>
        public void KeepStepping(IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            int key = iObject.GetTouchableInstanceID();
            if (iObjects.TryGetValue(key, out IObject? registered) && ReferenceEquals(registered, iObject))
            {
                stepping.KeepStepping(key, iObject);
            }
        }

        public void UnRegisterIObject(IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            int key = iObject.GetTouchableInstanceID();
            stepping.Remove(key);
            iObjects.Remove(key);
        }

        public virtual void RegisterTouchCollider(Collider collider, IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(collider);
            touchColliders.TryAdd(collider.InstanceId, iObject);
        }

        public void UnRegisterTouchCollider(Collider collider)
        {
            ArgumentNullException.ThrowIfNull(collider);
            touchColliders.Remove(collider.InstanceId);
        }

        public IEntity? GetIEntityByInstanceId(int instanceId) => entitiesByKey.TryGetValue(instanceId, out IEntity? entity) ? entity : null;

        /// <summary>Strictly between the camera's left and right edges; y is not tested.</summary>
        public bool IsInsideCamera(Vector2 point)
        {
            float half = cameraSize.X / 2f;
            return point.X > cameraPosition.X - half && point.X < cameraPosition.X + half;
        }

        /// <summary>The visible area in world units, taken again whenever the screen changes shape.</summary>
        public void UpdateCameraSize()
        {
            if (Camera != null)
            {
                float size = Camera.OrthographicSize;
                cameraSize = new Vector2(size * Camera.Aspect, size) * 2f;
            }
        }

        public void SpawnBubble(Vector3 position)
        {
            if (bubbleSpawner == null)
            {
                return;
            }

            emitParams = emitParams with { Position = position };
            bubbleSpawner.Emit(1, emitParams);
        }

        /// <summary>Offers the back key to each object in key order; true when one took it.</summary>
        public virtual bool OnBackButton()
        {
            foreach (IObject iObject in iObjects.Values.ToArray())
            {
                if (iObject != null && iObject.OnBackButton())
                {
                    return true;
                }
            }

            return false;
        }

        public void ToggleSystemHandler()
        {
            if (ReferenceEquals(ISystemHandler, gameplay))
            {
                ISystemHandler = gameplay.SwitchTo(creator);
            }
            else if (ReferenceEquals(ISystemHandler, creator))
            {
                ISystemHandler = creator.SwitchTo(gameplay);
            }
        }

        public void StartPanning()
        {
            if (scrollingListner != null && Camera != null)
            {
                float x = Camera.Node.Position.X;
                scrollingListner.StartPanning(x + 20f, x);
            }
        }

        public virtual void OnPointerDown(PointerEvent eventData) => iInputSystem?.OnPointerDown(eventData);

        public virtual void OnDrag(PointerEvent eventData) => iInputSystem?.OnDrag(eventData);

        public virtual void OnPointerUp(PointerEvent eventData) => iInputSystem?.OnPointerUp(eventData);

        void IPointerPressHandler.OnPointerPress(PointerEvent eventData) => OnPointerDown(eventData);

        void IPointerDragHandler.OnPointerDrag(PointerEvent eventData) => OnDrag(eventData);

        void IPointerReleaseHandler.OnPointerRelease(PointerEvent eventData) => OnPointerUp(eventData);

        /// <summary>
        /// The load sequence: read the configuration, choose the handler, restore the camera, register
        /// and settle the scene's entities, restore the scene file, run the handlers' scene-loaded steps
        /// and enter the handler.
        /// </summary>
        public virtual IEnumerator OnSceneLoaded(JsonNode? config)
        {
            Log.Debug("Scene Loaded ");
            configData = config;
            JsonObject? settings = config as JsonObject;
            sceneId = settings is not null && settings.ContainsKey("sceneId") ? LK_JSONHelper.GetSceneIDName(settings)?.Trim() ?? string.Empty : null;
            if (settings is not null && settings.ContainsKey("export"))
            {
                SceneNode? authored = Node.FindChild("Scene");
                if (authored != null)
                {
                    authored.SetActive(true);
                }
            }

            gameplay.iSystem = this;
            creator.iSystem = this;
            if (ReadBool(settings, "createMode"))
            {
                ISystemHandler = creator;
            }
            else if (ReadBool(settings, "playMode"))
            {
                ISystemHandler = gameplay;
            }

            if (scrollingListner != null)
            {
                scrollingListner.InitializeCameraPosition(config);
            }

            yield return FetchAll();
            yield return StartIObjects();
            if (sceneId is not null)
            {
                yield return LoadAll();
            }

            if (ISystemHandler is not null)
            {
                yield return gameplay.OnSceneLoaded(config);
            }

            if (ReferenceEquals(ISystemHandler, creator))
            {
                yield return creator.OnSceneLoaded(config);
            }

            ISystemHandler?.OnEnter(null);
            if (LK_JSONHelper.GetWorldName(config) == IslandNames.DelvenTown.ToString())
            {
                IsUnderwaterScene = true;
                bubbleSpawner = GetComponent<ParticleEmitter>();
                emitParams = default;
            }
        }

        /// <summary>Remembers the camera and lets the handler save; the scene file is written only by the play handler.</summary>
        public virtual void OnSceneUnload()
        {
            Log.Debug("Scene OnSceneUnload");
            LetGoOfEverything();
            if (scrollingListner != null)
            {
                scrollingListner.SaveCameraPosition(configData);
            }

            ISystemHandler?.OnSceneUnload();
        }

        protected override void OnCreate()
        {
            SceneNode? authored = Node.FindChild("Scene");
            if (authored != null)
            {
                authored.SetActive(false);
            }

            IsInitialized = false;
            Camera = GetComponentInChildren<Camera>(includeInactive: true);
            initializedEntities = [];
            iObjects = [];
            stepping.Clear();
            iEntities = [];
            entitiesByKey.Clear();
            touchColliders = [];
            if (Camera != null)
            {
                UpdateCameraSize();
                cameraPosition = Camera.Node.LocalPosition;
            }

            if (multilevelCameraTracks is null || multilevelCameraTracks.Length == 0)
            {
                multilevelCameraTracks = [Camera != null ? Camera.Node.LocalPosition.Y : 0f];
            }

            Array.Sort(multilevelCameraTracks);
            SetUpSoundManager();
            ComboSystem = ComboSystem != null ? ComboSystem : FetchOwnChild<IComboSystem>("ComboSystem");
            ComboSystem.Init();
            mergerSystem = mergerSystem != null ? mergerSystem : FetchOwnChild<MergerSystem>("mergerSystem");
            mergerSystem.Init();
            SortOnInitialize();
            Init();
        }

        protected override void OnUpdate()
        {
            stepping.Run(iObjects);
            if (scrollingListner != null)
            {
                scrollingListner.IUpdate();
            }

            if (ISystemHandler is not null)
            {
                cameraPosition = ISystemHandler.UpdateCamera(cameraPosition);
            }
            else if (scrollingListner != null)
            {
                Vector3 proposed = scrollingListner.camPosition;
                cameraPosition = new Vector3(proposed.X, proposed.Y, -50f);
            }

            if (cameraFocusWeight > 0f)
            {
                float weight = MathF.Min(1f, cameraFocusWeight);
                cameraPosition = new Vector3(
                    cameraPosition.X + ((cameraFocus.X - cameraPosition.X) * weight),
                    cameraPosition.Y + ((cameraFocus.Y - cameraPosition.Y) * weight),
                    cameraPosition.Z);
            }

            if (Camera != null && Camera.Node.LocalPosition != cameraPosition)
            {
                Camera.Node.LocalPosition = cameraPosition;
            }
        }

        /// <summary>This scene's file of placed objects.</summary>
        public SceneFile SceneFile => sceneFile ??= new SceneFile(this);

        public JsonObject ExportJSON() => SceneFile.Export();

        public void SaveAll() => SceneFile.Save();

        public IEnumerator LoadAll() => SceneFile.Load();

        /// <summary>Instantiates one saved object from its template GUID at its saved place, registered and settled.</summary>
        public IObject? GenerateIObject(JsonNode? item) => SceneFile.Generate(item);

        /// <summary>A saved object rebuilt for a holder that puts it in place itself, with no drop of its own.</summary>
        public IObject? RestoreIObject(JsonNode? item) => SceneFile.Restore(item);

        /// <summary>
        /// Before the scene is saved: every held pointer is released, as when the app is paused, what
        /// waits out of sight to come back comes back now, a character going through a teleporter comes
        /// out of it now, and every move under way (those releases'
        /// included) ends at once, so that each object is written where it settles, on what takes it,
        /// rather than in the air at the drag depth or held by nothing.
        /// </summary>
        public void LetGoOfEverything()
        {
            iInputSystem?.ReleaseAllPointers();
            foreach (IObject iObject in iObjects.Values.ToArray())
            {
                if (iObject is IOSimple parked && parked != null)
                {
                    parked.ComeBackNow();
                }

                if (iObject is TelePorter teleporter && teleporter != null)
                {
                    teleporter.ComeOutNow();
                }

                if (iObject != null)
                {
                    iObject.FinishMove();
                }
            }
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused && iInputSystem is not null)
            {
                iInputSystem.OnApplicationPause();
            }
        }

        private void Init()
        {
            if (scrollingListner == null)
            {
                SceneNode scrollerNode = World.CreateNode("ScrollingObject", Node);
                scrollerNode.LocalPosition = new Vector3(0f, 0f, 100f);
                scrollingListner = scrollerNode.AddComponent<IOScrollingObject>();
                scrollingListner.SetISystem();
                scrollingListner.Init();
            }

            SceneNode trashNode = World.CreateNode("Trash", Node);
            Trash = trashNode.AddComponent<TrashSystem>();
            Trash.SetISystem();
            Trash.Init();
            StartRoutine(StartIObjects());
            iInputSystem = new IInputSystem(this);
            IsInitialized = true;
            LovingTheGame? prompt = World.FindFirst<LovingTheGame>(includeInactive: true);
            if (prompt != null)
            {
                prompt.interactiveSystem = this;
            }
        }

        /// <summary>Settles every registered object by releasing it, farthest first.</summary>
        protected IEnumerator StartIObjects()
        {
            var objects = new List<IObject>(iObjects.Values);
            objects.Sort(static (a, b) => a.CompareTo(b));
            foreach (IObject iObject in objects)
            {
                if (iObject != null)
                {
                    iObject.OnReleased();
                }
            }

            yield break;
        }

        /// <summary>Gives every entity on this node and its active descendants this system.</summary>
        protected IEnumerator FetchAll()
        {
            foreach (IEntity entity in GetComponentsInChildren<IEntity>(includeInactive: false))
            {
                if (entity != null)
                {
                    entity.SetISystem(this);
                }
            }

            yield break;
        }

        private void SortOnInitialize()
        {
            if (mainGround != null)
            {
                mainGround.SetISystem();
            }

            foreach (SceneNode node in EnumerateSubtree(Node))
            {
                if (!string.Equals(node.Tag, SortOnInitializeTag, StringComparison.Ordinal) || mainGround == null)
                {
                    continue;
                }

                Vector3 position = node.Position;
                float bottom = position.Y;
                BoxCollider? box = node.GetComponent<BoxCollider>();
                SpriteRenderer? sprite = node.GetComponent<SpriteRenderer>();
                if (box != null)
                {
                    bottom = box.Bounds.Min.Y;
                }
                else if (sprite != null && sprite.Sprite != null)
                {
                    bottom = sprite.Bounds.Min.Y;
                }

                node.Position = new Vector3(position.X, position.Y, mainGround.GetZOrder(bottom));
            }
        }

        private void SetUpSoundManager()
        {
            if (Audio != null)
            {
                Audio.Init();
                return;
            }

            if (Camera == null)
            {
                SceneNode fallback = World.CreateNode("AudioSystem", Node);
                Audio = fallback.AddComponent<SoundManager>();
                Audio.Init();
                return;
            }

            SceneNode? holder = Camera.Node.FindChild("AudioSystem");
            if (holder == null)
            {
                holder = World.CreateNode("AudioSystem", Camera.Node);
            }

            Audio = holder.GetComponent<SoundManager>();
            if (Audio == null)
            {
                Audio = holder.AddComponent<SoundManager>();
                holder.LocalPosition = new Vector3(0f, 0f, -50f);
            }

            Audio.Init();
        }

        private T FetchOwnChild<T>(string childName)
            where T : Component, new()
        {
            SceneNode? child = Node.FindChild(childName);
            if (child == null)
            {
                child = World.CreateNode(childName, Node);
                child.LocalPosition = Vector3.Zero;
            }

            T? component = child.GetComponent<T>();
            return component != null ? component : child.AddComponent<T>();
        }

        private static IEnumerable<SceneNode> EnumerateSubtree(SceneNode root)
        {
            yield return root;
            foreach (SceneNode child in root.Children.ToArray())
            {
                foreach (SceneNode node in EnumerateSubtree(child))
                {
                    yield return node;
                }
            }
        }

        private static bool ReadBool(JsonObject? settings, string key) =>
            settings is not null && PlayIsles.Engine.Json.JsonHelper.ReadBool(settings[key]);
    }
}
