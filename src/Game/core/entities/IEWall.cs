using System.Numerics;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// A wall behind the floor: an object let go in front of it is passed straight down to the first
    /// receiver under it that takes it (a surface, a holder, a seat, a fire, a bin) or stops it at its
    /// foot; a picture frame takes the wall's depth where it was let go, a wall-mounted object stays there
    /// at the depth of the wall's foot, anything else drops to the wall's foot, or, when that foot would
    /// hang just above a thing standing in front of it, to that thing's foot.
    /// </summary>
    public class IEWall : IEntity
    {
        public const int RaycastBufferSize = 10;

        public float width = 50f;
        public float height = 50f;
        public float depth = 50f;

        [NonSerialized]
        public float startZ;

        [NonSerialized]
        public LerpFunction? lerpFunction;

        [NonSerialized]
        public ContactFilter filter2D;

        [NonSerialized]
        public RayHit[] raycastHits = new RayHit[RaycastBufferSize];

        public override void Init()
        {
            id = ID.WALL;
            BoxCollider? collider = MainCollider();
            if (collider != null)
            {
                collider.Size = new Vector2(width, height);
                collider.Offset = Vector2.Zero;
            }

            lerpFunction = LerpFunction.GetGroundHitFunction();
            filter2D = ContactFilter.WithLayerMask(LayerMask.Nothing.With(GameLayers.Interactable));
            raycastHits = new RayHit[RaycastBufferSize];
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom)
            {
                return false;
            }

            if (interactee.id == ID.PICTURE_FRAME)
            {
                Vector3 position = interactee.Position;
                interactee.Position = new Vector3(position.X, position.Y, Node.Position.Z);
                return true;
            }

            return HandleGroundBelow(interactee);
        }

        /// <summary>Hands the object to what is below it, else keeps a wall-mounted one where it is (at the foot's depth), else drops it to the wall's foot.</summary>
        public virtual bool HandleGroundBelow(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (PassToSurfaceBelow(interactee, Bottom))
            {
                return true;
            }

            if (interactee.isWallMount)
            {
                // It stays where it was let go, but at the wall's depth: it must not rest at the drag depth, in front of everything.
                Vector3 position = interactee.Position;
                interactee.Position = new Vector3(position.X, position.Y, Node.Position.Z - depth);
                return true;
            }

            interactee.DropTo(Bottom, Node.Position.Z - depth);
            return true;
        }

        /// <summary>Like <see cref="HandleGroundBelow(IObject)"/> for walls that know the line to drop to; wall mounts drop too.</summary>
        public virtual bool HandleGroundBelow2(IObject interactee, float bt)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (!PassToSurfaceBelow(interactee, bt))
            {
                interactee.DropTo(bt, Node.Position.Z - depth);
            }

            return true;
        }

        // Straight down to what takes it or stops it at its foot. A wall mount keeps to the wall rather
        // than come down to the foot of what stands below it.
        private bool PassToSurfaceBelow(IObject interactee, float foot) =>
            interactee.PassDown(foot, Node.Position.Z - depth, nearOnly: false, downToWhatRefuses: !interactee.isWallMount);
    }
}
