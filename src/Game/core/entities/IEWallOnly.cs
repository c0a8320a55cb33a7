using System.Numerics;
using Core;
using Core.Entities;

/// <summary>A wall that only takes wall-mounted objects, and sets them on its top edge.</summary>
public class IEWallOnly : IEWall
{
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        IObject? mounted = interactee.GetComponent<IObject>();
        if (mounted == null || !mounted.isWallMount || interactee.Bottom > Top)
        {
            return false;
        }

        Vector3 target = interactee.PositionAfterSettingBottom(Top);
        target.Z = Node.Position.Z - depth;
        interactee.MoveTo(target, null, isLocal: false);
        return true;
    }
}
