using System.Numerics;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// A wall behind the floor: an object let go in front of it is passed straight down to the first
    /// ground surface under it that takes it; a picture frame takes the wall's depth where it was let
    /// go, a wall-mounted object stays there at the depth of the wall's foot, anything else drops to the wall's foot.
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
            // The drop colliders' layer too: they count in the ray's buffer as they did when they shared the receivers' layer.
            filter2D = ContactFilter.WithLayerMask(LayerMask.Nothing.With(GameLayers.Interactable).With(GameLayers.Drop));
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

        /// <summary>Hands the object to the surface below it, else keeps a wall-mounted one where it is (at the foot's depth), else drops it to the wall's foot.</summary>
        public virtual bool HandleGroundBelow(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (PassToSurfaceBelow(interactee))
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
            if (!PassToSurfaceBelow(interactee))
            {
                interactee.DropTo(bt, Node.Position.Z - depth);
            }

            return true;
        }

        // Grounds (kind 4) are left out: a wall drops to its own foot rather than onto the floor behind the ray.
        // A table top is a ground too, but it stands in front of the wall and takes what comes down onto it.
        private bool PassToSurfaceBelow(IObject interactee)
        {
            if (iSystem == null)
            {
                return false;
            }

            Vector3 origin = interactee.Position;
            int count = World.Physics.Raycast(new Vector2(origin.X, origin.Y), -Vector2.UnitY, float.PositiveInfinity, filter2D.LayerMask, raycastHits);
            for (int i = 0; i < count; i++)
            {
                Collider? hit = raycastHits[i].Collider;
                if (hit == null)
                {
                    continue;
                }

                IEntity? entity = iSystem.GetIEntityByInstanceId(hit.InstanceId);
                if (entity == null || (entity.id == ID.GROUND && entity is not IETableTop) || !interactee.onReleaseFilter.IsMatch(entity.id))
                {
                    continue;
                }

                RayHit found = raycastHits[i];
                if (entity is IEGroundSurface surface && surface.OnHandleInteracteeFromTop(interactee, new Vector3(found.Point, 0f)))
                {
                    return true;
                }

                // A holder standing on a counter (a chopping board, a juicer, a plate) takes what comes down
                // onto it before the counter does: on the counter behind it the thing would be hidden.
                if (entity is IEChoppingPad or IEJuicer or IOPlateSimple && entity.OnHandleInteractee(interactee))
                {
                    return true;
                }
            }

            return false;
        }
    }
}
