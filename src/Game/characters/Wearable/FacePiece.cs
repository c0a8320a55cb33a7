using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The common behaviour of the loose face pieces (eyebrows, eyes, nose): hair-wear kind, characters refuse them.</summary>
    public abstract class FacePiece : IOSimple
    {
        public SpriteRenderer? _renderer;

        [NonSerialized]
        public int _originalSortingOrder;

        public override void Init()
        {
            base.Init();
            id = ID.HAIR_WEAR;
            onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            if (_renderer == null)
            {
                SpriteRenderer? found = GetComponent<SpriteRenderer>();
                _renderer = found ? found : null;
            }

            _originalSortingOrder = _renderer ? _renderer!.SortingOrder : 0;
        }

        public virtual void SetSortingOrder(int order)
        {
            if (_renderer)
            {
                _renderer!.SortingOrder = order;
            }
        }

        public override void SetParent(IEntity? parent, SceneNode? parentTransform = null)
        {
            base.SetParent(parent, parentTransform);
            LocalRotation = Quaternion.Identity;
            if (parent == null || parent!.id != ID.CHARACTER)
            {
                SetSortingOrder(_originalSortingOrder);
            }
        }

        public override void OnReleased()
        {
            if (parent && parent!.id == ID.CHARACTER)
            {
                return;
            }

            base.OnReleased();
        }

        public override Vector3 OnPositionUpdate(Vector3 newPosition)
        {
            Log.Debug("PositionUpdate " + newPosition.ToString());
            return base.OnPositionUpdate(newPosition);
        }
    }
}
