using System.Numerics;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Testing;

/// <summary>
/// Scripted fingers: <c>world.Touch(0).At(p).MoveTo(q, 5).Release()</c>. Each step injects raw input and
/// steps the world, so the input is applied in the frame the step runs.
/// </summary>
public static class TouchExtensions
{
    /// <summary>A finger with the given pointer id, not yet down.</summary>
    public static Finger Touch(this World world, int pointerId = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new Finger(world, pointerId);
    }

    /// <summary>One finger's script. Screen points are pixels from the bottom-left; world points go through <see cref="Camera.Main"/>.</summary>
    public sealed class Finger
    {
        private readonly World world;

        internal Finger(World world, int pointerId)
        {
            this.world = world;
            PointerId = pointerId;
        }

        public int PointerId { get; }

        /// <summary>The finger's screen position.</summary>
        public Vector2 Position { get; private set; }

        public bool IsDown { get; private set; }

        /// <summary>The engine's record of this pointer, once it has been pressed.</summary>
        public PointerEvent? State => world.Input.GetPointer(PointerId);

        /// <summary>Presses at the screen point and steps a frame.</summary>
        public Finger At(Vector2 screenPoint)
        {
            Position = screenPoint;
            IsDown = true;
            world.Input.Press(PointerId, screenPoint);
            world.Step();
            return this;
        }

        public Finger At(float x, float y) => At(new Vector2(x, y));

        /// <summary>Presses at the world point (through the main camera) and steps a frame.</summary>
        public Finger AtWorld(Vector2 worldPoint) => At(ToScreen(worldPoint));

        /// <summary>Moves evenly to the screen point over <paramref name="frames"/> frames, stepping each one.</summary>
        public Finger MoveTo(Vector2 screenPoint, int frames = 1)
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
            Vector2 start = Position;
            for (int i = 1; i <= frames; i++)
            {
                Position = i == frames ? screenPoint : Vector2.Lerp(start, screenPoint, (float)i / frames);
                world.Input.Move(PointerId, Position);
                world.Step();
            }

            return this;
        }

        public Finger MoveTo(float x, float y, int frames = 1) => MoveTo(new Vector2(x, y), frames);

        public Finger MoveToWorld(Vector2 worldPoint, int frames = 1) => MoveTo(ToScreen(worldPoint), frames);

        /// <summary>Keeps still for <paramref name="frames"/> frames.</summary>
        public Finger Hold(int frames = 1)
        {
            world.Step(frames);
            return this;
        }

        /// <summary>Lifts the finger where it is and steps a frame.</summary>
        public Finger Release()
        {
            IsDown = false;
            world.Input.Release(PointerId, Position);
            world.Step();
            return this;
        }

        /// <summary>Presses and lifts at the screen point, a frame each.</summary>
        public Finger Tap(Vector2 screenPoint) => At(screenPoint).Release();

        private Vector2 ToScreen(Vector2 worldPoint)
        {
            using World.Scope scope = world.Enter();
            Camera camera = Camera.Main ?? throw new InvalidOperationException("World points need a camera tagged MainCamera.");
            return camera.WorldToScreen(worldPoint);
        }
    }
}
