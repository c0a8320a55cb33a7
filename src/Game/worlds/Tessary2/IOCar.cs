using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;

namespace Tessary2
{
    /// <summary>A toy car that rolls along the floor under the finger, turning its wheels; it never leaves the floor.</summary>
    public class IOCar : IOSimple
    {
        public const string DefaultMoveSoundPath = "Audio/tractor loop";

        /// <summary>Degrees per radian, negative: the wheels turn clockwise as the car rolls right.</summary>
        public const float WheelDegreesPerUnit = -57.29578f;

        /// <summary>Where carried objects sit, in the car's own space.</summary>
        public Vector3 baseLine;

        public AudioClip? moveSound;

        [NonSerialized]
        public List<CircleCollider> wheels = [];

        [NonSerialized]
        private readonly RollingSound motor = new();

        /// <summary>No kind of its own and no plain object's step: it only stands on floors and gaps.</summary>
        public override void Init()
        {
            onReleaseFilter.AddInteractors(Core.ID.GROUNDSURFACE, Core.ID.GROUND, Core.ID.GAP);
            wheels = GetComponentsInChildren<CircleCollider>(includeInactive: true);
            if (moveSound == null)
            {
                moveSound = World.Resources.Load<AudioClip>(DefaultMoveSoundPath);
            }
        }

        /// <summary>Taken, the car is neither lifted nor taken off what it stands on; its motor is heard as soon as it rolls.</summary>
        public override void OnSelected() => motor.Restart();

        /// <summary>Held, the car follows the finger along x only, its wheels rolling the distance.</summary>
        public override void IUpdate()
        {
            if (isStatic || draggingPointerId == EMPTY || iSystem == null || iSystem.iInputSystem is null)
            {
                return;
            }

            touchPoint = iSystem.iInputSystem.GetCurrentWorldPosition(draggingPointerId);
            Vector2 target = touchPoint + offset;
            speed = target - prevPos;
            Vector3 current = Node.Position;
            prevPos = new Vector2(current.X, current.Y);
            float dx = speed.X * speedMultiplier.X * FrameTime.Delta;
            Position = current with { X = current.X + dx };
            motor.Step(SceneAudio, moveSound, dx, FrameTime.Delta);
            foreach (CircleCollider wheel in wheels)
            {
                if (wheel != null && wheel.Radius > 0f)
                {
                    SceneNode turned = wheel.Node;
                    float angle = ZDegrees(turned.LocalRotation) + (dx / wheel.Radius * WheelDegreesPerUnit);
                    turned.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
                }
            }
        }

        /// <summary>Held, however it is moved (a scrolling camera, the finger lifting), the car keeps to its line and depth.</summary>
        public override Vector3 OnPositionUpdate(Vector3 newPosition)
        {
            if (draggingPointerId != EMPTY)
            {
                Vector3 current = Node.Position;
                newPosition = new Vector3(newPosition.X, current.Y, current.Z);
            }

            return base.OnPositionUpdate(newPosition);
        }

        public override void OnReleased() => base.OnReleased();

        /// <summary>Puts <paramref name="x"/> on the car's base line, <paramref name="incX"/> along it.</summary>
        public void SetNewPosition(IObject x, Vector3 p, float incX)
        {
            ArgumentNullException.ThrowIfNull(x);
            x.SetParent(this, null);
            x.MoveTo(baseLine + new Vector3(incX, 0f, 0f), null, isLocal: true);
        }

        private static float ZDegrees(Quaternion rotation) =>
            2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI);
    }
}
