using System.Numerics;
using Core.Systems;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>
    /// The scene's last-resort ground: it takes every drop nobody else took, gives it its depth and
    /// brings it back where a finger can reach it: inside the scene's sides, above the view's bottom
    /// edge and below its top edge.
    /// </summary>
    public class IEMainGround : IEGround
    {
        public float leftLimit;
        public float rightLimit;
        public float bottomLimit;

        /// <summary>The top edge of the highest view the camera can show; nothing is left above it. Taken in <c>Init</c>, none before.</summary>
        [NonSerialized]
        public float topLimit = float.PositiveInfinity;

        /// <summary>
        /// The limits are taken once: the system's box is the scene's extent (narrowed to the floor's own
        /// ends), the camera's bottom edge the floor, and its top edge the ceiling, raised to the highest
        /// camera track when the camera can climb.
        /// </summary>
        public override void Init()
        {
            base.Init();
            if (iSystem == null)
            {
                return;
            }

            // A floor narrower than the scene keeps what it takes over itself: past its ends a thing would stand on nothing.
            BoxCollider? extent = iSystem.GetComponent<BoxCollider>();
            if (extent != null)
            {
                leftLimit = MathF.Max(extent.Bounds.Min.X, Left);
                rightLimit = MathF.Min(extent.Bounds.Max.X, Right);
            }

            if (iSystem.Camera != null)
            {
                Camera camera = iSystem.Camera;
                bottomLimit = camera.Node.Position.Y - camera.OrthographicSize;
                topLimit = camera.Node.Position.Y + camera.OrthographicSize + TrackRise(camera);
            }
        }

        /// <summary>
        /// The object's top brought down to <see cref="topLimit"/>, its bottom up to <see cref="bottomLimit"/>
        /// (which wins for an object taller than the view) and its sides inside the scene; z is kept. The
        /// limits hold for the size the object will have: one still growing (a character just out of the
        /// palette's strip) is fitted by its full size, or it would grow out of reach where it was put.
        /// </summary>
        public Vector3 ReachablePosition(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            Vector3 position = interactee.Position;
            (float left, float right, float bottom, float top) = FinalExtent(interactee);
            Vector3 target = position;
            if (top > topLimit)
            {
                target.Y = position.Y - (top - topLimit);
            }

            if (bottom < bottomLimit)
            {
                target.Y = position.Y + (bottomLimit - bottom);
            }

            if (left < leftLimit)
            {
                target.X = position.X + (leftLimit - left);
            }
            else if (right > rightLimit)
            {
                target.X = position.X - (right - rightLimit);
            }

            return target;
        }

        /// <summary>The object's sides (with what it carries), bottom and top once its scale change has ended: scaled about its position.</summary>
        private static (float Left, float Right, float Bottom, float Top) FinalExtent(IObject interactee)
        {
            Vector3 position = interactee.Position;
            Vector3 now = interactee.LocalScale;
            Vector3 final = interactee.FinalLocalScale;
            float kx = now.X != 0f ? final.X / now.X : 1f;
            float ky = now.Y != 0f ? final.Y / now.Y : 1f;
            (float left, float right) = interactee.ReachSides();
            return (
                position.X + ((left - position.X) * kx),
                position.X + ((right - position.X) * kx),
                position.Y + ((interactee.Bottom - position.Y) * ky),
                position.Y + ((interactee.Top - position.Y) * ky));
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);

            // Let go just above a thing drawn in front of where it would stand, it was let go on that thing.
            if (interactee.Bottom >= Bottom && interactee.Bottom <= Top
                && interactee.PassDown(interactee.Bottom, GetZOrder(interactee.Bottom), nearOnly: true, downToWhatRefuses: true))
            {
                return true;
            }

            // The last receiver of all: let go above the floor where no wall took it, it comes down by
            // the walls' rule onto what stands below, or to the floor's back line, rather than stay in the air.
            if (interactee.IsLetGoByFinger && interactee.Bottom > Top && !interactee.isWallMount && interactee.id != ID.PICTURE_FRAME)
            {
                if (!interactee.PassDown(Top, GetZOrder(Top), nearOnly: false, downToWhatRefuses: true))
                {
                    interactee.DropTo(Top, GetZOrder(Top));
                }

                return true;
            }

            base.OnHandleInteractee(interactee);
            Vector3 position = interactee.Position;
            Vector3 target = ReachablePosition(interactee);
            if (target != position)
            {
                // The depth belongs where the object will stand, not where it was let go.
                float bottom = FinalExtent(interactee).Bottom + (target.Y - position.Y);
                interactee.MoveTo(target with { Z = GetZOrder(bottom) }, null, isLocal: false);
            }

            return true;
        }

        /// <summary>How far above its start the camera can climb: to the highest track, when the scroller lets it move vertically.</summary>
        private float TrackRise(Camera camera)
        {
            // A locked camera does not follow the finger up, but the scene still moves it between its
            // tracks (the dressing screen above the character creator's room), so their views count
            // whether or not the scroller is there yet.
            float[] tracks = iSystem!.multilevelCameraTracks;
            if (tracks is null || tracks.Length == 0)
            {
                return 0f;
            }

            return MathF.Max(0f, tracks[^1] - camera.Node.LocalPosition.Y);
        }
    }
}
