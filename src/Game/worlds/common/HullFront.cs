using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;

/// <summary>
/// The front of a boat's hull, a child "Front" drawn in front of the rider's legs. Its collider is a
/// touch collider of the boat nearer the camera than the rider, so a press on the hull is offered to
/// the boat first, as the finger sees it, and only passed on to the rider when the boat declines.
/// </summary>
internal static class HullFront
{
    public const string NodeName = "Front";

    public static void Register(IObject boat)
    {
        Collider? front = Of(boat);
        if (front != null && boat.iSystem != null)
        {
            front.Node.Layer = GameLayers.Touchable;
            boat.iSystem.RegisterTouchCollider(front, boat);
        }
    }

    public static void UnRegister(IObject boat)
    {
        Collider? front = Of(boat);
        if (front != null && boat.iSystem != null)
        {
            boat.iSystem.UnRegisterTouchCollider(front);
        }
    }

    private static Collider? Of(IObject boat)
    {
        SceneNode? node = boat.Node.FindChild(NodeName);
        return node == null ? null : node.GetComponent<Collider>();
    }
}
