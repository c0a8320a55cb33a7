using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace Core
{
    /// <summary>
    /// The flight controls of a scene: the canvas of four arrow buttons and a stop button, steering the
    /// drone tapped last at <see cref="Speed"/> units a second inside the play space inset by 5 units left
    /// and right and 2 units top and bottom.
    /// </summary>
    public class IOFly : IObject
    {
        public const float Speed = 7f;
        public const float SideInset = 5f;
        public const float TopBottomInset = 2f;

        [NonSerialized]
        public SceneNode? droneTransform;

        public float distance = 5f;
        public SceneNode? canvas;
        public JoystickButtonEvent? buttonUp;
        public JoystickButtonEvent? buttonDown;
        public JoystickButtonEvent? buttonLeft;
        public JoystickButtonEvent? buttonRight;

        [NonSerialized]
        public float camX;

        [NonSerialized]
        public float leftLimit;

        [NonSerialized]
        public float rightLimit;

        [NonSerialized]
        public float topLimit;

        [NonSerialized]
        public float bottomLimit;

        [NonSerialized]
        public BoxCollider? boxCollider;

        [NonSerialized]
        public IODrone? droneFly;

        /// <summary>Whether the arrows stand at the screen's left (they are authored at its right).</summary>
        [NonSerialized]
        public bool padOnLeft;

        public override void Init()
        {
            boxCollider = iSystem != null ? iSystem.GetComponent<BoxCollider>() : null;
            if (boxCollider == null)
            {
                Log.Warning("Flight controls '" + Name + "' find no play space box: drones fly without limits.");
                leftLimit = bottomLimit = float.MinValue;
                rightLimit = topLimit = float.MaxValue;
            }
            else
            {
                Bounds box = boxCollider.Bounds;
                leftLimit = box.Min.X + SideInset;
                rightLimit = box.Max.X - SideInset;
                bottomLimit = box.Min.Y + TopBottomInset;
                topLimit = box.Max.Y - TopBottomInset;
            }

            if (canvas == null || buttonUp == null || buttonDown == null || buttonLeft == null || buttonRight == null)
            {
                Log.Warning("Flight controls '" + Name + "' lack their canvas or an arrow button: those arrows do nothing.");
            }
        }

        /// <summary>The held arrows move the drone, in the order right, left, up, down.</summary>
        public override void IUpdate()
        {
            base.IUpdate();
            if (droneTransform == null || droneFly == null || droneFly.IsDestroyed || (canvas != null && !canvas.ActiveSelf))
            {
                return;
            }

            KeepPadAwayFromDrone();
            float step = FrameTime.Delta * Speed;
            if (Held(buttonRight))
            {
                FlySideways(right: true, step);
            }

            if (Held(buttonLeft))
            {
                FlySideways(right: false, step);
            }

            if (Held(buttonUp))
            {
                Tilt(0f);
                Vector3 at = droneTransform.Position + new Vector3(0f, step, 0f);
                droneTransform.Position = at with { Y = MathF.Min(at.Y, topLimit) };
            }

            if (Held(buttonDown))
            {
                Tilt(180f);
                Vector3 at = droneTransform.Position + new Vector3(0f, -step, 0f);
                droneTransform.Position = at with { Y = MathF.Max(at.Y, bottomLimit) };
            }
        }

        /// <summary>The stop button's action: the flown drone falls where it is.</summary>
        public void StopFlying()
        {
            if (droneFly == null || droneFly.IsDestroyed)
            {
                Log.Warning("Flight controls '" + Name + "': no drone is flying to stop.");
                return;
            }

            StartRoutine(droneFly.OnStop());
        }

        /// <summary>
        /// The arrows stand in the top corner on the side away from the drone, so they never hide what they
        /// steer; they change sides only while no arrow is held, so a finger does not lose its button.
        /// </summary>
        public void KeepPadAwayFromDrone()
        {
            Camera? camera = iSystem != null ? iSystem.Camera : null;
            if (canvas == null || camera == null || droneTransform == null || Held(buttonRight) || Held(buttonLeft) || Held(buttonUp) || Held(buttonDown))
            {
                return;
            }

            Vector3 drone = droneTransform.Position;
            bool droneOnRight = camera.WorldToViewport(new Vector2(drone.X, drone.Y)).X > 0.5f;
            if (droneOnRight == padOnLeft)
            {
                return;
            }

            padOnLeft = droneOnRight;
            float sum = 0f;
            int count = 0;
            foreach (SceneNode arrow in canvas.Children)
            {
                UiRect? rect = arrow.GetComponent<UiRect>();
                if (rect != null)
                {
                    sum += rect.AnchoredPosition.X;
                    count++;
                }
            }

            // Moved across as a whole, so each arrow keeps its place within the pad.
            float middle = count > 0 ? sum / count : 0f;
            float side = padOnLeft ? 0f : 1f;
            foreach (SceneNode arrow in canvas.Children)
            {
                UiRect? rect = arrow.GetComponent<UiRect>();
                if (rect == null)
                {
                    continue;
                }

                rect.AnchorMin = rect.AnchorMin with { X = side };
                rect.AnchorMax = rect.AnchorMax with { X = side };
                rect.AnchoredPosition = rect.AnchoredPosition with { X = rect.AnchoredPosition.X - (2f * middle) };
            }
        }

        private static bool Held(JoystickButtonEvent? button) => button != null && button.Ispressed;

        private void FlySideways(bool right, float step)
        {
            IODrone drone = droneFly!;
            if (drone.isPointing && drone.isRightPointing != right)
            {
                drone.isRightPointing = right;
                Vector3 scale = droneTransform!.LocalScale;
                droneTransform.LocalScale = new Vector3(-scale.X, 1f, 1f);
            }

            Tilt(right ? -90f : 90f);
            Vector3 position = droneTransform!.Position;
            Vector3 moved = Vector3.Lerp(position, position + new Vector3(right ? 1f : -1f, 0f, 0f), step);
            moved.X = right ? MathF.Min(moved.X, rightLimit) : MathF.Max(moved.X, leftLimit);
            droneTransform.Position = moved;
            ScrollAlong(moved, step);
        }

        private void ScrollAlong(Vector3 position, float step)
        {
            Camera? camera = iSystem != null ? iSystem.Camera : null;
            if (camera == null || iSystem!.scrollingListner == null)
            {
                return;
            }

            float d = camera.WorldToViewport(new Vector2(position.X, position.Y)).X - 0.5f;
            if (d >= -1f && d <= 1f)
            {
                float sign = d < 0f ? -1f : 1f;
                iSystem.scrollingListner.HorizontalScrollIncrement(sign * step);
            }
        }

        private void Tilt(float degrees)
        {
            if (droneFly!.isMoving)
            {
                droneTransform!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            }
        }
    }
}
