using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.UI;

namespace SceneCreator
{
    /// <summary>
    /// The strip of object templates the camera carries in create mode. It shows one live copy of each
    /// template; the finger scrolls and flings the strip, and pulling a copy up takes it into the scene
    /// with the finger while a fresh copy takes its place. The palette slides in and out, and while it
    /// slides it shifts the camera by <see cref="camOffsetY"/>, which the create-mode handler adds to the
    /// camera's height.
    /// </summary>
    public class SceneCreatorPalette : IObject
    {
        public IObject[] prefabs = [];
        public float paletteHidePosition;
        public float paletteShowPosition;
        public float cameraHidePosition;
        public float cameraShowPosition;

        [NonSerialized]
        public float camOffsetY;

        [NonSerialized]
        public float paletteVisiblity;

        public bool IsShowing;
        public Canvas? canvas;
        public CreatorContent? content;

        /// <summary>The palette is not dragged itself: its creation step only binds it to the scene's system.</summary>
        protected override void OnCreate() => SetISystem();

        public override void Init()
        {
            if (content == null)
            {
                Log.Warning(Name + " has no strip: it shows no templates");
                return;
            }

            content.palette = this;
            foreach (IObject template in prefabs)
            {
                if (template == null)
                {
                    Log.Warning(Name + " lists a missing template; it is left out of the strip");
                    continue;
                }

                content.AddWrapper(new PaletteWrapper(this, Vector3.Zero, template));
            }

            content.UpdatePositions();
        }

        public override void IUpdate()
        {
            UpdatePositions();
            if (content != null)
            {
                content.IUpdate();
            }
        }

        /// <summary>Eases toward shown or hidden at 8 per second and moves the palette and the camera offset with it.</summary>
        public void UpdatePositions()
        {
            paletteVisiblity = Mathx.Lerp(paletteVisiblity, IsShowing ? 1f : 0f, 8f * FrameTime.Delta);
            Vector3 local = Node.LocalPosition;
            float y = Mathx.Lerp(paletteHidePosition, paletteShowPosition, paletteVisiblity);
            if (local.Y != y)
            {
                Node.LocalPosition = local with { Y = y };
            }

            camOffsetY = Mathx.Lerp(cameraHidePosition, cameraShowPosition, paletteVisiblity);
        }

        /// <summary>The toggle button's action.</summary>
        public void TogglePalette() => IsShowing = !IsShowing;

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) =>
            content != null ? content.OnPointerDown(worldPoint, pointerId) : null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) =>
            content != null ? content.OnPointerDrag(worldPoint, pointerId) : null;

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) =>
            content != null ? content.OnPointerUp(worldPoint, pointerId) : null;
    }
}
