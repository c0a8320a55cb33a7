using System.Numerics;
using Core.Systems;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// The scene's last-resort ground: it takes every drop nobody else took, gives it its depth and
    /// brings it back inside the scene's sides and above the view's bottom edge.
    /// </summary>
    public class IEMainGround : IEGround
    {
        public float leftLimit;
        public float rightLimit;
        public float bottomLimit;

        /// <summary>The limits are taken once: the system's box is the scene's extent, the camera's bottom edge the floor.</summary>
        public override void Init()
        {
            base.Init();
            if (iSystem == null)
            {
                return;
            }

            BoxCollider? extent = iSystem!.GetComponent<BoxCollider>();
            if (extent)
            {
                leftLimit = extent!.Bounds.Min.X;
                rightLimit = extent.Bounds.Max.X;
            }

            if (iSystem.Camera)
            {
                bottomLimit = iSystem.Camera!.Node.Position.Y - iSystem.Camera.OrthographicSize;
            }
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            base.OnHandleInteractee(interactee);
            Vector3 position = interactee.Position;
            float targetX = position.X;
            float targetY = position.Y;
            bool corrected = false;
            if (interactee.Bottom < bottomLimit)
            {
                targetY = interactee.PositionAfterSettingBottom(bottomLimit).Y;
                corrected = true;
            }

            if (interactee.Left < leftLimit)
            {
                targetX = leftLimit + (interactee.Width / 2f);
                corrected = true;
            }
            else if (interactee.Right > rightLimit)
            {
                targetX = rightLimit - (interactee.Width / 2f);
                corrected = true;
            }

            if (corrected)
            {
                interactee.MoveTo(new Vector3(targetX, targetY, GetZOrder(interactee.Bottom)), null, isLocal: false);
            }

            return true;
        }
    }
}
