using System.Numerics;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Input;

/// <summary>
/// Decides who takes each press and delivers the rest of the gesture. A press goes first to the UI, on
/// overlay and world-space canvases alike: the topmost raycast-target element under the point (overlay
/// canvases first, then higher canvas sort order, nearer world-space canvas, later in tree order)
/// and the first handler on it or its ancestors; an element without a handler still takes the press, so
/// nothing behind it does. Otherwise the colliders under the world point (through the event camera), by
/// increasing z then id, are tried in turn: the first whose node or an ancestor has a handler component
/// takes the press. Drags and the release go to the handler that took the press, wherever the pointer is;
/// a click follows the release when it happens over the same handler. A pointer drags at most once a
/// frame, never in its press frame, and only after moving <see cref="DragThreshold"/> pixels from its press.
/// </summary>
public sealed class PointerDispatcher
{
    private readonly World world;
    private bool warnedNoCamera;

    internal PointerDispatcher(World world)
    {
        this.world = world;
    }

    /// <summary>When false, pointers are still tracked but no handler hears of them.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels a pointer must move from its press before it drags; 0 by default.</summary>
    public float DragThreshold { get; set; }

    /// <summary>The layers whose colliders can take presses.</summary>
    public LayerMask LayerMask { get; set; } = LayerMask.Everything;

    /// <summary>The camera that turns screen points into world points; <see cref="Camera.Main"/> when none is set.</summary>
    public Camera? EventCamera { get; set; }

    /// <summary>
    /// The handler a press at <paramref name="screenPoint"/> would reach, and what it was found through:
    /// a collider for a world press, or <paramref name="onUi"/> for a UI press (blocked presses give no handler).
    /// </summary>
    public Component? FindTarget(Vector2 screenPoint, out Collider? collider, out bool onUi)
    {
        collider = null;
        Graphic? element = UiHitTest.FindTopmost(world, screenPoint, EventCamera);
        if (element != null)
        {
            onUi = true;
            return FindHandler(element.Node);
        }

        onUi = false;
        Camera? camera = ResolveCamera();
        if (camera == null)
        {
            return null;
        }

        Vector2 worldPoint = camera.ScreenToWorld(screenPoint);
        ContactFilter filter = ContactFilter.WithLayerMask(LayerMask);
        PhysicsWorld physics = world.Physics;
        int count = physics.CollidersAt(worldPoint, filter);
        for (int i = 0; i < count; i++)
        {
            Collider hit = physics.HitAt(i);
            Component? handler = FindHandler(hit.Node);
            if (handler != null)
            {
                collider = hit;
                return handler;
            }
        }

        return null;
    }

    internal Vector2 ToWorld(Vector2 screenPoint)
    {
        Camera? camera = ResolveCamera();
        return camera == null ? screenPoint : camera.ScreenToWorld(screenPoint);
    }

    internal void Press(PointerEvent pointer)
    {
        pointer.Target = null;
        pointer.PressCollider = null;
        pointer.PressedUi = false;
        if (!Enabled)
        {
            return;
        }

        Component? target = FindTarget(pointer.Position, out Collider? collider, out bool onUi);
        pointer.Target = target;
        pointer.PressCollider = collider;
        pointer.PressedUi = onUi;
        if (target is IPointerPressHandler && IsLive(target))
        {
            Deliver(target, pointer, Callback.Press);
        }
    }

    internal void Drag(PointerEvent pointer)
    {
        if (pointer.Position == pointer.LastDeliveredPosition)
        {
            return;
        }

        if (!pointer.IsDragging)
        {
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold)
            {
                return;
            }

            pointer.IsDragging = true;
        }

        pointer.LastDeliveredPosition = pointer.Position;
        Component? target = pointer.Target;
        if (Enabled && target is IPointerDragHandler && IsLive(target))
        {
            Deliver(target, pointer, Callback.Drag);
        }
    }

    internal void Release(PointerEvent pointer)
    {
        Component? target = pointer.Target;
        if (!Enabled || target == null || !IsLive(target))
        {
            return;
        }

        if (target is IPointerReleaseHandler)
        {
            Deliver(target, pointer, Callback.Release);
        }

        if (target is IPointerClickHandler && IsLive(target) && ReferenceEquals(FindTarget(pointer.Position, out _, out _), target))
        {
            Deliver(target, pointer, Callback.Click);
        }
    }

    /// <summary>The first live handler component on the node, then on its ancestors.</summary>
    private static Component? FindHandler(SceneNode node)
    {
        for (SceneNode? current = node; current != null; current = current.Parent)
        {
            foreach (Component component in current.ComponentList)
            {
                if (component is IPointerPressHandler or IPointerDragHandler or IPointerReleaseHandler or IPointerClickHandler && IsLive(component))
                {
                    return component;
                }
            }
        }

        return null;
    }

    private static bool IsLive(Component? component) => component != null && component.IsLive;

    private Camera? ResolveCamera()
    {
        Camera? camera = EventCamera;
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            camera = Camera.GetMain(world);
        }

        if (camera == null && !warnedNoCamera)
        {
            warnedNoCamera = true;
            world.Log.Warning("No event camera and no main camera: presses reach UI only, and world positions are screen positions.");
        }

        return camera;
    }

    private void Deliver(Component target, PointerEvent pointer, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Press:
                    ((IPointerPressHandler)target).OnPointerPress(pointer);
                    break;
                case Callback.Drag:
                    ((IPointerDragHandler)target).OnPointerDrag(pointer);
                    break;
                case Callback.Release:
                    ((IPointerReleaseHandler)target).OnPointerRelease(pointer);
                    break;
                case Callback.Click:
                    ((IPointerClickHandler)target).OnPointerClick(pointer);
                    break;
            }
        }
#pragma warning disable CA1031 // a failing handler is logged; the other pointers and the frame go on
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, $"OnPointer{callback} of {target}");
        }
    }

    private enum Callback
    {
        Press,
        Drag,
        Release,
        Click,
    }
}
