using System.Numerics;
using PlayIsles.Engine.Physics;

namespace PlayIsles.Engine.Input;

/// <summary>
/// The one persistent record of a pointer (a finger or the mouse), kept current every frame while it is
/// held. Screen positions are pixels from the bottom-left corner, y up; world positions go through the
/// dispatcher's event camera.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(int pointerId)
    {
        PointerId = pointerId;
    }

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame (zero on a still frame; in the press frame, since the press).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Frame time of the press.</summary>
    public float PressTime { get; internal set; }

    public long PressFrame { get; internal set; } = -1;

    public bool IsPressed { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold during the current press.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary><see cref="Position"/> in the world, through the event camera (the screen position when there is none).</summary>
    public Vector2 WorldPosition { get; internal set; }

    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>The handler that took the current (or last) press, if any.</summary>
    public Component? Target { get; internal set; }

    /// <summary>The collider the press was found through, for presses taken in the world.</summary>
    public Collider? PressCollider { get; internal set; }

    /// <summary>Whether the current (or last) press was taken by a UI element.</summary>
    public bool PressedUi { get; internal set; }

    internal Vector2 FrameStartPosition { get; set; }

    internal Vector2 LastDeliveredPosition { get; set; }

    public override string ToString() => $"pointer {PointerId} at {Position}";
}
