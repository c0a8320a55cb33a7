using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Host.Demo;

/// <summary>
/// An object of the demo scene that a finger can carry: it follows the finger (keeping where it was
/// grabbed), is drawn above the rest while carried, and when let go over a <see cref="DemoReceiver"/>
/// becomes that receiver's child; let go anywhere else it stays there, at the scene's root.
/// </summary>
public sealed class DemoDraggable : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    private const int CarriedOrderBoost = 1000;

    private readonly Collider[] hits = new Collider[16];

    private Vector2 grabOffset;

    private bool carried;

    public void OnPointerPress(PointerEvent pointerEvent)
    {
        ArgumentNullException.ThrowIfNull(pointerEvent);
        Vector3 position = Node.Position;
        grabOffset = new Vector2(position.X, position.Y) - pointerEvent.WorldPosition;
        carried = true;
        SetOrderBoost(CarriedOrderBoost);
    }

    public void OnPointerDrag(PointerEvent pointerEvent)
    {
        ArgumentNullException.ThrowIfNull(pointerEvent);
        if (!carried)
        {
            return;
        }

        Vector2 target = pointerEvent.WorldPosition + grabOffset;
        Node.Position = new Vector3(target, Node.Position.Z);
    }

    public void OnPointerRelease(PointerEvent pointerEvent)
    {
        ArgumentNullException.ThrowIfNull(pointerEvent);
        if (!carried)
        {
            return;
        }

        carried = false;
        SetOrderBoost(-CarriedOrderBoost);
        DemoReceiver? receiver = ReceiverAt(pointerEvent.WorldPosition);
        Node.SetParent(receiver == null ? null : receiver.Node, keepWorld: true);
        Log.Info(receiver == null ? $"{Node.Name} was put down." : $"{Node.Name} was put on {receiver.Node.Name}.");
    }

    private DemoReceiver? ReceiverAt(Vector2 point)
    {
        int count = World.Physics.OverlapPointAll(point, ContactFilter.NoFilter, hits);
        for (int i = 0; i < count; i++)
        {
            SceneNode node = hits[i].Node;
            if (node == Node || node.IsChildOf(Node))
            {
                continue;
            }

            DemoReceiver? receiver = node.GetComponent<DemoReceiver>();
            if (receiver != null)
            {
                return receiver;
            }
        }

        return null;
    }

    private void SetOrderBoost(int boost)
    {
        SpriteRenderer? renderer = Node.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.SortingOrder += boost;
        }
    }
}
