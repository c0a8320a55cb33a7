using System.Collections;
using System.Numerics;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.UI;
using QuabPlugin;

namespace Core.Entities
{
    /// <summary>
    /// The object drawer along the bottom of the screen. In play mode it shows one copy of each of its
    /// templates in a strip that the finger scrolls and flings; pulling an object up out of the strip,
    /// or touching one outside the strip's background, takes it out into the scene with the finger. In
    /// create mode it shows one category at a time, scaled into a common height band. Objects dropped on
    /// the open drawer slot in by their x.
    /// </summary>
    public class IEPalette : IObject
    {
        public const float DRAG_THRESHOLD = 0.5f;
        public const float SlideSpeed = 15f;

        /// <summary>How much of the way to its target a strip without a finger goes each frame.</summary>
        public const float FreeEase = 0.1f;
        public const string ToggleSound = "palette";
        public const string BackgroundName = "Background";

        private static readonly WorldStatic<IEPalette?> InstanceSlot = new(() => null);

        [NonSerialized]
        public List<IObject> list = [];

        public List<IObject> prefabs = [];
        public SceneNode? contents;
        public List<Object_Category> allObj = [];

        public bool isShowing;
        public float offsetBetweenObjects = 3f;
        public float verticalAlignment;
        public float contentHideOffset = -7.5f;

        [NonSerialized]
        public float contentShowOffset;

        public Vector2 showPosition = Vector2.Zero;
        public Vector2 hidePosition = new(0f, -10f);

        [NonSerialized]
        public LerpFunction direct = LerpFunction.GetLerpFunction(Easing.Linear, 1f, null);

        [NonSerialized]
        public LerpFunction bounceBack = LerpFunction.GetLerpFunction(Easing.EaseOutCubic, 0.05f, null);

        [NonSerialized]
        public bool isInitialized;

        [NonSerialized]
        public SceneNode? toggleButton;

        [NonSerialized]
        public Vector3 newContentPosition;

        public bool IsCreateMode;

        [NonSerialized]
        public BoxCollider? dragCollider;

        [NonSerialized]
        private Routine? slide;

        [NonSerialized]
        private Routine? stripSlide;

        /// <summary>The strip's scroll, by world x.</summary>
        public StripScroller<IObject> Scroller { get; } = new();

        /// <summary>The first drawer made in this run that still stands, or none.</summary>
        public static IEPalette? Instance => InstanceSlot.Value;

        /// <summary>The strip that holds the objects; the drawer itself when none was authored.</summary>
        private SceneNode Strip => contents != null ? contents : Node;

        private float CameraWidth => iSystem != null ? iSystem.cameraSize.X : 0f;

        /// <summary>Fills the strip from the templates, settles the open or closed place and sizes the touch area to the view. Once.</summary>
        public override void Init()
        {
            if (isInitialized)
            {
                return;
            }

            id = ID.PALETTE;
            isStatic = true;
            list = [];
            if (iSystem != null && iSystem.Audio != null)
            {
                _ = iSystem.Audio.GetAudioClip(ToggleSound);
            }

            FillStrip();
            contentShowOffset = Strip.LocalPosition.Y;
            Node.LocalPosition = new Vector3(isShowing ? showPosition : hidePosition, 0f);
            newContentPosition.Y = isShowing ? contentShowOffset : contentHideOffset;
            direct = LerpFunction.GetLerpFunction(Easing.Linear, 1f, null);
            bounceBack = LerpFunction.GetLerpFunction(Easing.EaseOutCubic, 0.05f, null);
            UpdatePositions(direct);
            TogglePalette(true);
            TogglePalette(true);
            SizeToView();
            isInitialized = true;
            newContentPosition = Strip.LocalPosition;
            Scroller.Target = newContentPosition.X;
            Canvas? button = Node.GetComponentInChildren<Canvas>(includeInactive: true);
            toggleButton = button != null ? button.Node : null;
            if (toggleButton != null)
            {
                Vector3 local = toggleButton.LocalPosition;
                toggleButton.LocalPosition = new Vector3((-CameraWidth / 2f) + 2.5f, local.Y, local.Z);
            }
        }

        /// <summary>Puts <paramref name="obj"/> in the strip at <paramref name="i"/> (clamped; −1 is the front).</summary>
        public void AddIObject(IObject obj, int i)
        {
            ArgumentNullException.ThrowIfNull(obj);
            obj.SetParent(this, Strip);
            if (IsCreateMode)
            {
                FitHeight(obj);
            }

            list.Insert(Math.Clamp(i, 0, list.Count), obj);
        }

        /// <summary>Lets the object out into the scene: it leaves the strip and the list, its moves stopped.</summary>
        public void RemoveIObject(IObject obj)
        {
            ArgumentNullException.ThrowIfNull(obj);
            obj.SetParent(null, null);
            obj.StopAllRoutines();
            obj.moveCoroutine = null;
            list.Remove(obj);
        }

        /// <summary>Lays the strip out again, moving each object to its place with <paramref name="lerp"/> (none: at once).</summary>
        public void UpdatePositions(LerpFunction? lerp)
        {
            lerp ??= direct;
            list.RemoveAll(static o => o == null);
            float spacing = offsetBetweenObjects;
            float half = CameraWidth / 2f;
            if (IsCreateMode)
            {
                float x = (spacing / 2f) - half;
                foreach (IObject obj in list)
                {
                    Vector3 position = obj.Node.Position;
                    x += position.X - obj.Left;
                    float y = gTl(position.Y) - (gTl(obj.Bottom) / 2f) - (gTl(obj.Top) / 2f);
                    obj.MoveTo(new Vector3(x, y, 0f), lerp, isLocal: true);
                    x += (obj.Right - position.X) + spacing;
                }

                Scroller.LeftLimitSoft = half > x ? 0f : half - x;
                Scroller.LeftLimit = Scroller.LeftLimitSoft - 2f;
                Scroller.RightLimit = 2f;
                Scroller.RightLimitSoft = 0f;
                return;
            }

            float width = spacing * list.Count;
            Scroller.LeftLimit = -width / 2f;
            Scroller.RightLimit = width / 2f;
            Scroller.LeftLimitSoft = MathF.Min((-width / 2f) + half, 0f);
            Scroller.RightLimitSoft = MathF.Max((width / 2f) - half, 0f);
            float standOn = Strip.TransformPoint(new Vector3(0f, verticalAlignment, 0f)).Y;
            for (int i = 0; i < list.Count; i++)
            {
                IObject obj = list[i];
                float y = Strip.InverseTransformPoint(obj.PositionAfterSettingBottom(standOn)).Y;
                obj.MoveTo(new Vector3((spacing / 2f) - (width / 2f) + (spacing * i), y, 0f), lerp, isLocal: true);
            }
        }

        /// <summary>Opens a closed drawer or closes an open one; with <paramref name="lerp"/> it slides at 15 units a second.</summary>
        public void TogglePalette(bool lerp)
        {
            isShowing = !isShowing;
            if (iSystem != null && iSystem.Audio != null)
            {
                iSystem.Audio.PlayOneShot(ToggleSound, 1f);
            }

            Vector3 target = new(isShowing ? showPosition : hidePosition, 10f);
            StopSlide(ref slide);
            if (lerp && Node.ActiveInHierarchy)
            {
                slide = StartRoutine(SlideDrawer(target));
            }
            else
            {
                Node.LocalPosition = target;
            }

            float height = isShowing ? contentShowOffset : contentHideOffset;
            StopSlide(ref stripSlide);
            if (lerp && Node.ActiveInHierarchy)
            {
                stripSlide = StartRoutine(SlideStrip(height));
            }
            else
            {
                newContentPosition.Y = height;
            }

            // A closed drawer takes no touches.
            if (TouchCollider.Node != Node)
            {
                TouchCollider.Node.SetActive(isShowing);
            }
            else
            {
                TouchCollider.Enabled = isShowing;
            }

            if (isShowing)
            {
                LeaveOutWhatIsInTheRoom();
                Stub.LogEvent("Palette_Open", []);
            }
        }

        /// <summary>
        /// A toy taken out of the drawer stays in the room and is saved with it, while the drawer is filled
        /// afresh from its templates on each visit: opened, the drawer lets go of its copy of every toy that
        /// is out in the room already, so the room does not fill with copies of the same toys.
        /// </summary>
        private void LeaveOutWhatIsInTheRoom()
        {
            if (IsCreateMode || !isInitialized || iSystem == null || list.Count == 0)
            {
                return;
            }

            bool changed = false;
            foreach (IObject placed in World.FindAll<IObject>())
            {
                if (placed == null || placed.IsDestroyPending || !ReferenceEquals(placed.iSystem, iSystem) || string.IsNullOrEmpty(placed.prefabGuid) || list.Contains(placed))
                {
                    continue;
                }

                int copy = list.FindIndex(o => o != null && o.prefabGuid == placed.prefabGuid);
                if (copy >= 0)
                {
                    World.Destroy(list[copy].Node);
                    list.RemoveAt(copy);
                    changed = true;
                }
            }

            if (changed)
            {
                UpdatePositions(direct);
            }
        }

        /// <summary>Empties the drawer and fills it with category <paramref name="index"/> of <see cref="allObj"/>.</summary>
        public void PalBtn(int index)
        {
            if (index < 0 || index >= allObj.Count || allObj[index] is null)
            {
                Log.Warning($"'{Name}' has no category {index}: the drawer keeps what it shows.");
                return;
            }

            foreach (IObject obj in list)
            {
                if (obj != null)
                {
                    World.Destroy(obj.Node);
                }
            }

            list.Clear();
            Fill(allObj[index].prefabs, Vector3.Zero);
            UpdatePositions(direct);
        }

        /// <summary>An object dropped on the open drawer joins it before the first object further right.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (!isShowing)
            {
                return false;
            }

            interactee.SetISystem(null);
            list.Remove(interactee);
            float x = interactee.Node.Position.X;
            int index = list.Count;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] != null && list[i].Node.Position.X > x)
                {
                    index = i;
                    break;
                }
            }

            AddIObject(interactee, index);
            UpdatePositions(bounceBack);
            return true;
        }

        /// <summary>Binds the drawer to <paramref name="system"/>, closed under its camera; each object is initialised there but stays unregistered.</summary>
        public void SwitchISystem(InteractiveSystem? system)
        {
            if (system == null)
            {
                Log.Warning($"'{Name}' was given no interactive system.");
                return;
            }

            SetISystem(system);
            SceneNode holder = system.Camera != null ? system.Camera.Node : system.Node;
            Node.SetParent(holder, keepWorld: false);
            Node.LocalPosition = new Vector3(hidePosition, 10f);
            foreach (IObject obj in list)
            {
                if (obj != null)
                {
                    obj.SetISystem(system);
                    obj.SetISystem(null);
                }
            }
        }

        /// <summary>The first object of the strip whose touch area holds <paramref name="worldPoint"/>.</summary>
        public IObject? GetDragObject(Vector2 worldPoint)
        {
            foreach (IObject obj in list)
            {
                if (obj != null && obj.TouchCollider.Contains(worldPoint))
                {
                    return obj;
                }
            }

            return null;
        }

        /// <summary>The strip's local y of the world height <paramref name="f"/>.</summary>
        public float gTl(float f) => Strip.InverseTransformPoint(new Vector3(0f, f, 0f)).Y;

        /// <summary>The strip eases toward its target x (at once while scrolled) and keeps to its bounds.</summary>
        public override void IUpdate()
        {
            SceneNode strip = Strip;
            Vector3 local = strip.LocalPosition;
            Vector3 next = new(Scroller.Step(local.X, FreeEase), newContentPosition.Y, newContentPosition.Z);
            if (next != local)
            {
                strip.LocalPosition = next;
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (Scroller.IsHeld)
            {
                return null;
            }

            IObject? pressed = GetDragObject(worldPoint);
            if (dragCollider != null && !dragCollider.Contains(worldPoint))
            {
                return IsCreateMode || pressed == null ? null : TakeOut(pressed, worldPoint, pointerId);
            }

            Scroller.Press(pointerId, worldPoint, pressed, worldPoint.X, Strip.Position.X);
            Scroller.Target = Strip.LocalPosition.X;
            return this;
        }

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (!Scroller.IsHeldBy(pointerId))
            {
                return null;
            }

            if (Scroller.Pressed != null && Scroller.RiseSincePress(worldPoint) >= DRAG_THRESHOLD)
            {
                return TakeOut(Scroller.TakePressed()!, worldPoint, pointerId);
            }

            Scroller.Target = StripLocalX(Scroller.Follow(worldPoint.X));
            return this;
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => Scroller.Release(pointerId) ? this : null;

        protected override void OnCreate()
        {
            base.OnCreate();
            if (Instance == null)
            {
                InstanceSlot.Value = this;
                // Only a root can outlive its scene; a drawer hung under a camera is handed on by its manager.
                if (Node.Parent == null)
                {
                    World.KeepAcrossScenes(Node);
                }
            }
        }

        protected override void OnDestroy()
        {
            if (InstanceSlot.Value == this)
            {
                InstanceSlot.Value = null;
            }
        }

        /// <summary>The strip's local x when it stands at world x <paramref name="worldX"/>.</summary>
        private float StripLocalX(float worldX)
        {
            Vector3 strip = Strip.Position;
            Vector3 world = new(worldX, strip.Y, strip.Z);
            SceneNode? above = Strip.Parent;
            return above != null ? above.InverseTransformPoint(world).X : world.X;
        }

        private IObject? TakeOut(IObject obj, Vector2 worldPoint, int pointerId)
        {
            Stub.LogEvent("Palette_Character_Selected", ["Name", obj.Name]);
            if (!IsCreateMode)
            {
                RemoveIObject(obj);
                UpdatePositions(bounceBack);
            }

            return obj.OnPointerDown(worldPoint, pointerId);
        }

        private void FillStrip()
        {
            if (!IsCreateMode)
            {
                Fill(prefabs, new Vector3(0f, 999f, 0f));
                return;
            }

            if (allObj.Count == 0 || allObj[0] is null)
            {
                Log.Error($"'{Name}' is in create mode without categories: the drawer stays empty.");
                return;
            }

            Fill(allObj[0].prefabs, Vector3.Zero);
        }

        private void Fill(List<IObject> templates, Vector3 at)
        {
            if (templates.Count == 0)
            {
                Log.Warning($"'{Name}' has no objects to show.");
            }

            foreach (IObject template in templates)
            {
                if (template == null)
                {
                    Log.Warning($"'{Name}' skips a template that is missing.");
                    continue;
                }

                IObject copy = World.Instantiate(template, Strip, at, Quaternion.Identity);
                copy.Node.Name = template.Node.Name;
                if (IsCreateMode)
                {
                    copy.InitInCreateMode();
                }
                else
                {
                    copy.InitInPlayMode();
                }

                AddIObject(copy, -1);
            }
        }

        /// <summary>Create mode keeps every object between 2 and 5 units tall; one without height is left as it is.</summary>
        private static void FitHeight(IObject obj)
        {
            float height = obj.Height;
            if (height <= 0f)
            {
                Log.Warning($"'{obj.Name}' has no height: the drawer leaves its size.");
                return;
            }

            if (height > 5f)
            {
                obj.LocalScale = new Vector3(5f / height, 5f / height, 1f);
            }

            height = obj.Height;
            if (height > 0f && height < 2f)
            {
                obj.LocalScale = new Vector3(2f / height, 2f / height, 1f);
            }
        }

        /// <summary>The touch area spans the view at the drawer's height; the strip's background scrolls.</summary>
        private void SizeToView()
        {
            BoxCollider? main = MainCollider();
            float width = CameraWidth;
            if (main == null || width <= 0f)
            {
                Log.Warning($"'{Name}' has no collider or no view to size its touch area to.");
                return;
            }

            main.Size = new Vector2(width, main.Size.Y);
            if (TouchCollider is BoxCollider touch)
            {
                touch.Size = main.Size;
                touch.Offset = main.Offset;
            }

            SceneNode? background = Node.FindChild(BackgroundName);
            dragCollider = background != null ? background.GetComponent<BoxCollider>() : null;
            if (dragCollider != null)
            {
                dragCollider.Size = main.Size;
            }
            else
            {
                Log.Warning($"'{Name}' has no \"{BackgroundName}\" box: the whole drawer scrolls.");
            }
        }

        private IEnumerator SlideDrawer(Vector3 target)
        {
            while (Node.LocalPosition != target)
            {
                Node.LocalPosition = Mathx.MoveTowards(Node.LocalPosition, target, SlideSpeed * FrameTime.Delta);
                yield return null;
            }

            slide = null;
        }

        private IEnumerator SlideStrip(float height)
        {
            while (newContentPosition.Y != height)
            {
                newContentPosition.Y = Mathx.MoveTowards(newContentPosition.Y, height, SlideSpeed * FrameTime.Delta);
                yield return null;
            }

            stripSlide = null;
        }

        private void StopSlide(ref Routine? routine)
        {
            if (routine is not null)
            {
                StopRoutine(routine);
                routine = null;
            }
        }
    }
}
