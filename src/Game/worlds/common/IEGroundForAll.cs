using System.Numerics;
using Core.Entities;

/// <summary>A ground that holds every kind that may land on a ground, keeping it where it was let go.</summary>
public class IEGroundForAll : IEGround
{
    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (interactee.Bottom < Bottom)
        {
            return false;
        }

        interactee.SetParent(this, null);
        Vector3 position = interactee.Position;
        interactee.Position = new Vector3(position.X, position.Y, GetZOrder(interactee.Bottom));
        return true;
    }
}
