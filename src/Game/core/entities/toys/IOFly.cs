using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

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
