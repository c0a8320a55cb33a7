using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;

namespace Core.Systems
{
    /// <summary>
    /// The scene's background listener, offered every pointer event last: a finger on the background
    /// pans the camera with inertia between limits taken from the scene's size, the camera snaps between
    /// the scene's camera tracks, a dragged object near the screen's edge scrolls the camera, objects
    /// tagged "Parallax" move by their depth, and each scene's camera x is remembered for the run.
    /// </summary>
    public class IOScrollingObject : IObject
    {
        public const string ParallaxTag = "Parallax";
        public const int DragSampleCount = 5;
        public const float FlingWindow = 0.1f;
        public const float EdgeScrollDistance = 0.15f;
        public const float TrackFlickViewport = 0.2f;
        public const float TrackFlickSeconds = 0.3f;
        public const float FollowRate = 0.2f;
        public const float PanStep = 0.01f;

        public float autoScrollThreshold = 0.4f;
        public bool lockX;
        public bool lockY = true;

        [NonSerialized]
        public bool multiLevelScroll;

        public float multiLevelScrolThreshold = 1f;

        [NonSerialized]
        public int pointerId = EMPTY;

        [NonSerialized]
        public int autoScrollPointerId = EMPTY;

        [NonSerialized]
        public int multiLevelIndex;

        [NonSerialized]
        public float[] multiLevels = [];

        public float autoMultiLevelScrollingTime = 1f;

        [NonSerialized]
        public float autoMultiLevelScrollingTimeCount;

        [NonSerialized]
        public Vector3 dragStartTouch;

        [NonSerialized]
        public Vector3 lastTouch;

        [NonSerialized]
        public Vector3 currentTouch;

        [NonSerialized]
        public Vector3 draggedDistance;

        [NonSerialized]
        public Vector3 targetPosition;

        [NonSerialized]
        public float lastTouchTime;

        [NonSerialized]
        public float dragVelocity;

        [NonSerialized]
        public Vector3 camPosition;

        public float leftLimit;
        public float rightLimit;
        public float leftLimitSoft;
        public float rightLimitSoft;
        public float topLimit;
        public float bottomLimit;
        public float topLimitSoft;
        public float bottomLimitSoft;

        [NonSerialized]
        public int startFrameCount;

        [NonSerialized]
        public Vector2 startViewport;

        [NonSerialized]
        public List<ParallaxObject> parallaxObjects = [];

        public float D = 100f;

        [NonSerialized]
        public List<float> dragVelocities = new(DragSampleCount + 1);

        public float friction = 0.05f;

        [NonSerialized]
        private Routine? panningRoutine;

        [NonSerialized]
        private int fittedScreenVersion;

        public int MultiTrackIndex
        {
            get => multiLevelIndex;
            set => SetMultilevelIndex(value, false);
        }

        public float LeftLimit => leftLimit;

        public float RightLimit => rightLimit;

        /// <summary>True while the intro pan runs.</summary>
        public bool IsPanning => panningRoutine is not null;

        public override void Init()
        {
            isStatic = true;
            multiLevels = iSystem != null ? iSystem.multilevelCameraTracks : [];
            SetMultilevelIndex(GetNearestLevelIndex(), false);

            Vector3 camera = CameraLocalPosition();
            camPosition = new Vector3(camera.X, camera.Y, 0f);
            if (multiLevels.Length > 0)
            {
                float trackY = multiLevels[multiLevelIndex];
                camPosition.Y = trackY;
                targetPosition.Y = trackY;
            }

            targetPosition.X = camPosition.X;
            FitToScene();
            CollectParallaxObjects();
        }

        /// <summary>The per-frame step, after every object's: inertia, limits, camera tracks and parallax.</summary>
        public override void IUpdate()
        {
            if (Screen.GetVersion(World) != fittedScreenVersion)
            {
                RefitToScreen();
            }

            bool dragging = pointerId != EMPTY;
            if (!dragging)
            {
                EdgeScrollStep();
                targetPosition.X += dragVelocity * FrameTime.Delta;
                dragVelocity = Mathx.Lerp(dragVelocity, 0f, friction);
                targetPosition.X = Mathx.Clamp(targetPosition.X, leftLimitSoft, rightLimitSoft);
                targetPosition.Y = Mathx.Clamp(targetPosition.Y, bottomLimitSoft, topLimitSoft);
            }

            if (!lockX)
            {
                camPosition.X = Mathx.Clamp(targetPosition.X, leftLimit, rightLimit);
            }

            if (!lockY)
            {
                float followed = Mathx.Lerp(camPosition.Y, targetPosition.Y, dragging ? 1f : FollowRate);
                camPosition.Y = Mathx.Clamp(followed, bottomLimit, topLimit);
            }

            MoveParallaxObjects();
        }

        /// <summary>A second finger on the background is held here and ignored until the first is lifted.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (this.pointerId != EMPTY)
            {
                return this;
            }

            this.pointerId = pointerId;
            multiLevelScroll = false;
            dragStartTouch = lastTouch = new Vector3(worldPoint, 0f);
            draggedDistance = Vector3.Zero;
            targetPosition = CameraLocalPosition();
            lastTouchTime = FrameTime.Time;
            dragVelocities.Clear();
            Camera? camera = SceneCamera();
            startViewport = camera != null ? camera.WorldToViewport(worldPoint) : Vector2.Zero;
            startFrameCount = (int)FrameTime.FrameCount;
            return this;
        }

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != this.pointerId)
            {
                return this;
            }

            var point = new Vector3(worldPoint, 0f);
            currentTouch = point;
            Vector3 moved = lastTouch - point;
            float now = FrameTime.Time;
            float elapsed = now - lastTouchTime;

            // Two drags in one frame have no time between them and give no speed.
            if (elapsed > 0f)
            {
                dragVelocities.Add(moved.X / elapsed);
                if (dragVelocities.Count > DragSampleCount)
                {
                    dragVelocities.RemoveAt(0);
                }
            }

            if (MathF.Abs(point.Y - dragStartTouch.Y) > multiLevelScrolThreshold)
            {
                multiLevelScroll = true;
            }

            float dy = multiLevelScroll && !lockY ? moved.Y : 0f;
            var step = new Vector3(moved.X, dy, 0f);
            targetPosition += step;

            // The world point that will lie under the finger once the camera has followed.
            lastTouch = point + step;
            lastTouchTime = now;
            return this;
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != this.pointerId)
            {
                return this;
            }

            offset = Vector2.Zero;
            lastTouch = Vector3.Zero;
            this.pointerId = EMPTY;
            bool flung = FrameTime.Time - lastTouchTime < FlingWindow && dragVelocities.Count > 0;
            dragVelocity = flung ? MeanDragVelocity() : 0f;
            if (!lockY)
            {
                SnapToTrack(worldPoint);
            }

            OnReleased();
            return this;
        }

        /// <summary>A tap on the background closes the shown character palette and its animation picker; it is always used up.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            Palette.CharacterPalette? palette = Palette.CharacterPalette.Current;
            if (palette == null)
            {
                return true;
            }

            if (palette.IsShowing)
            {
                palette.TogglePalette();
            }

            if (palette.animationSelector != null)
            {
                palette.animationSelector.HideUI();
            }

            return true;
        }

        /// <summary>
        /// Edge scrolling for <paramref name="pointerId"/>, whose viewport point minus the centre is
        /// <paramref name="viewportOffset"/>: near a side the target moves 0.15 a frame that way; near the
        /// top or bottom for <see cref="autoMultiLevelScrollingTime"/> seconds the camera changes track.
        /// False when the point is at no edge.
        /// </summary>
        public virtual bool AutoScroll(Vector2 viewportOffset, int pointerId)
        {
            bool horizontal = MathF.Abs(viewportOffset.X) >= autoScrollThreshold;
            bool vertical = MathF.Abs(viewportOffset.Y) >= autoScrollThreshold;
            if (horizontal)
            {
                targetPosition.X += viewportOffset.X > 0f ? EdgeScrollDistance : -EdgeScrollDistance;
            }

            if (vertical)
            {
                autoMultiLevelScrollingTimeCount += FrameTime.Delta;
                if (autoMultiLevelScrollingTimeCount >= autoMultiLevelScrollingTime)
                {
                    SetMultilevelIndex(multiLevelIndex + (viewportOffset.Y < 0f ? -1 : 1), false);
                    autoMultiLevelScrollingTimeCount = 0f;
                }
            }
            else
            {
                autoMultiLevelScrollingTimeCount = 0f;
            }

            if (!horizontal && !vertical)
            {
                return false;
            }

            autoScrollPointerId = pointerId;
            return true;
        }

        public void SetMultilevelIndex(int index, bool snap)
        {
            if (multiLevels is null || multiLevels.Length == 0)
            {
                return;
            }

            multiLevelIndex = Math.Clamp(index, 0, multiLevels.Length - 1);
            float trackY = multiLevels[multiLevelIndex];
            targetPosition.Y = trackY;
            if (snap)
            {
                camPosition.Y = trackY;
            }
        }

        /// <summary>The track nearest the camera's y, the first of equals; the current one when there are none.</summary>
        public int GetNearestLevelIndex()
        {
            if (multiLevels is null || multiLevels.Length == 0)
            {
                return multiLevelIndex;
            }

            float cameraY = CameraLocalPosition().Y;
            int nearest = 0;
            float best = MathF.Abs(multiLevels[0] - cameraY);
            for (int i = 1; i < multiLevels.Length; i++)
            {
                float distance = MathF.Abs(multiLevels[i] - cameraY);
                if (distance < best)
                {
                    best = distance;
                    nearest = i;
                }
            }

            return nearest;
        }

        public void HorizontalScrollIncrement(float dx) => targetPosition.X += dx;

        public void ChangeCameraPosition(Vector3 position) => targetPosition.X = Mathx.Clamp(position.X, leftLimit, rightLimit);

        /// <summary>Eases the camera from <paramref name="startX"/> to <paramref name="endX"/> over about 100 frames; a drag of the background ends it.</summary>
        public void StartPanning(float startX, float endX)
        {
            StopPanning();
            float end = Mathx.Clamp(endX, leftLimitSoft, rightLimitSoft);
            targetPosition.X = startX;
            camPosition.X = startX;
            if (Node.ActiveInHierarchy)
            {
                panningRoutine = StartRoutine(Pan(startX, end));
            }
        }

        public void StopPanning()
        {
            if (panningRoutine is not null)
            {
                StopRoutine(panningRoutine);
                panningRoutine = null;
            }
        }

        /// <summary>Puts the camera where it was left in this scene earlier in the run, or at the left limit on a first visit.</summary>
        public void InitializeCameraPosition(JsonNode? config)
        {
            // A scroller authored in the scene has not met its system yet; its set-up must run now,
            // or it would run later in the load and move the camera back.
            if (iSystem == null)
            {
                SetISystem();
            }

            float x = CameraPositions.Remembered(World, CameraPositionKey(config), leftLimit);
            camPosition.X = x;
            targetPosition = new Vector3(x, camPosition.Y, camPosition.Z);
        }

        public void SaveCameraPosition(JsonNode? config) => CameraPositions.Keep(World, CameraPositionKey(config), camPosition.X);

        public override void OnRegistered()
        {
        }

        public override void OnUnRegistered()
        {
        }

        public override bool OnObstructInteractee(IObject interactee) => false;

        /// <summary>The camera's local position, or the system's record of it when the scene has no camera.</summary>
        protected Vector3 CameraLocalPosition()
        {
            Camera? camera = SceneCamera();
            if (camera != null)
            {
                return camera.Node.LocalPosition;
            }

            return iSystem != null ? iSystem.cameraPosition : Vector3.Zero;
        }

        protected Camera? SceneCamera() => iSystem != null ? iSystem.Camera : null;

        protected override void OnCreate()
        {
            // The scroller's own box covers the scene; a scroller made in code brings one.
            if (MainCollider() == null)
            {
                Node.AddComponent<BoxCollider>();
            }

            base.OnCreate();
        }

        /// <summary>The active scene's name followed by the configuration's scene id when it has one.</summary>
        private string CameraPositionKey(JsonNode? config) =>
            World.Scenes.ActiveScene.Name + (LK_JSONHelper.GetSceneIDName(config) ?? string.Empty);

        /// <summary>
        /// A new screen shape shows more or less of the scene across: the view's size and the limits are
        /// taken again, so the whole room stays reachable and no empty space shows beyond its walls.
        /// </summary>
        private void RefitToScreen()
        {
            if (iSystem != null)
            {
                iSystem.UpdateCameraSize();
            }

            FitToScene();
        }

        /// <summary>Takes the system's box as the scroller's own and derives the limits from it.</summary>
        private void FitToScene()
        {
            fittedScreenVersion = Screen.GetVersion(World);
            BoxCollider? box = MainCollider();
            BoxCollider? sceneBox = iSystem != null ? iSystem.GetComponent<BoxCollider>() : null;
            if (box == null)
            {
                return;
            }

            if (sceneBox != null)
            {
                box.Offset = sceneBox.Offset;
                box.Size = sceneBox.Size;
            }

            float viewWidth = iSystem != null ? iSystem.cameraSize.X : Width;
            float half = MathF.Min(viewWidth, Width) / 2f;
            leftLimit = leftLimitSoft = Left + half;
            rightLimit = rightLimitSoft = Right - half;
            if (multiLevels.Length > 0)
            {
                bottomLimit = bottomLimitSoft = multiLevels[0];
                topLimit = topLimitSoft = multiLevels[^1];
            }
        }

        private void CollectParallaxObjects()
        {
            parallaxObjects = [];
            foreach (SceneNode node in World.FindAllWithTag(ParallaxTag))
            {
                parallaxObjects.Add(new ParallaxObject(node.Position, node));
            }
        }

        /// <summary>Each object keeps (D - z) / D of its distance from the camera: z 0 stays put, z D stays on screen.</summary>
        private void MoveParallaxObjects()
        {
            if (parallaxObjects.Count == 0)
            {
                return;
            }

            Camera? camera = SceneCamera();
            float camX = camera != null ? camera.Node.Position.X : camPosition.X;
            for (int i = parallaxObjects.Count - 1; i >= 0; i--)
            {
                ParallaxObject entry = parallaxObjects[i];
                if (entry.transform == null)
                {
                    parallaxObjects.RemoveAt(i);
                    continue;
                }

                Vector3 start = entry.position;
                float x = camX - ((camX - start.X) * (D - start.Z) / D);
                entry.transform.Position = new Vector3(x, start.Y, start.Z);
            }
        }

        /// <summary>While the background is not dragged, an object held near the edge scrolls the camera and travels with it.</summary>
        private void EdgeScrollStep()
        {
            int id = autoScrollPointerId;
            IInputSystem? input = iSystem != null ? iSystem.iInputSystem : null;
            if (id == EMPTY || input is null)
            {
                return;
            }

            IObject? owner = input.GetPointerEventListener(id);
            if (owner == null || owner.isStatic)
            {
                return;
            }

            if (AutoScroll(PointerViewport(input, id) - new Vector2(0.5f, 0.5f), id) && owner.id != ID.CHARACTER_PALETTE)
            {
                IObject? dragged = owner.OnPointerDrag(input.GetCurrentWorldPosition(id), id);
                if (dragged != null)
                {
                    dragged.AutoScrolled();
                }
            }
            else
            {
                autoScrollPointerId = EMPTY;
                autoMultiLevelScrollingTimeCount = 0f;
            }
        }

        private Vector2 PointerViewport(IInputSystem input, int id)
        {
            IInputSystem.PointerEvent? slot = input.GetPointerEvent(id);
            Camera? camera = SceneCamera();
            if (slot is null || camera == null)
            {
                return new Vector2(0.5f, 0.5f);
            }

            Vector2 screen = slot.eventData is null ? slot.currentScreenPos : slot.eventData.Position;
            return camera.ScreenToViewport(screen);
        }

        /// <summary>A quick vertical flick moves one track; any other release settles on the nearest track.</summary>
        private void SnapToTrack(Vector2 worldPoint)
        {
            Camera? camera = SceneCamera();
            Vector2 viewport = camera != null ? camera.WorldToViewport(worldPoint) : startViewport;
            float moved = viewport.Y - startViewport.Y;
            float held = FrameTime.Delta * (FrameTime.FrameCount - startFrameCount);
            int index = MathF.Abs(moved) > TrackFlickViewport && held < TrackFlickSeconds
                ? multiLevelIndex + (moved > 0f ? -1 : 1)
                : GetNearestLevelIndex();
            SetMultilevelIndex(index, false);
        }

        private float MeanDragVelocity()
        {
            float sum = 0f;
            foreach (float sample in dragVelocities)
            {
                sum += sample;
            }

            return sum / dragVelocities.Count;
        }

        private IEnumerator Pan(float start, float end)
        {
            float progress = 0f;
            while (pointerId == EMPTY)
            {
                targetPosition.X = Easing.EaseOutQuad(start, end, progress);
                if (progress >= 1f)
                {
                    break;
                }

                progress = MathF.Min(1f, progress + PanStep);
                yield return null;
            }

            panningRoutine = null;
        }
    }
}
