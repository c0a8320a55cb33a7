using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// An inner door of a cupboard: every tap shows it open (state 1) and leaves its saved state at 0;
    /// tapped while at 0 it also gives the cupboard two levels above it its touch back.
    /// </summary>
    public class IOCupboardIndividualDoor : IOSimpleTap
    {
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (currentState == 0)
            {
                SceneNode? above = Node.Parent != null ? Node.Parent.Parent : null;
                IObject? cupboard = above != null ? above.GetComponent<IObject>() : null;
                if (cupboard != null)
                {
                    cupboard.TouchCollider.Enabled = true;
                }
            }

            base.OnTap(worldPos, pointerId);
            currentState = 0;
            return true;
        }
    }
}
