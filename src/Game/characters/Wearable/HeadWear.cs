using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A hat, crown or helmet: dropped on a character it sits on the head's anchor, in the anchor's drawing order.</summary>
    public class HeadWear : IOSimple
    {
        public SpriteRenderer? _renderer;

        [NonSerialized]
        public int _originalSortingOrder;

        public override void Init()
        {
            base.Init();
            id = ID.HEAD_WEAR;
            onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            _renderer = OwnRenderer();
            _originalSortingOrder = 0;
        }

        public virtual void SetSortingOrder(int order)
        {
            SpriteRenderer? renderer = OwnRenderer();
            if (renderer)
            {
                renderer!.SortingOrder = order;
            }
        }

        /// <summary>Taken off a character, the item stands upright and in its own drawing order again.</summary>
        public override void SetParent(IEntity? parent, SceneNode? parentTransform = null)
        {
            base.SetParent(parent, parentTransform);
            LocalRotation = Quaternion.Identity;
            if (parent == null || parent!.id != ID.CHARACTER)
            {
                SetSortingOrder(_originalSortingOrder);
            }
        }

        /// <summary>A worn item stays on its character.</summary>
        public override void OnReleased()
        {
            if (parent && parent!.id == ID.CHARACTER)
            {
                return;
            }

            base.OnReleased();
        }

        public Sprite? GetSprite()
        {
            SpriteRenderer? renderer = OwnRenderer();
            return renderer ? renderer!.Sprite : null;
        }

        private SpriteRenderer? OwnRenderer()
        {
            if (_renderer == null)
            {
                SpriteRenderer? found = GetComponent<SpriteRenderer>();
                _renderer = found ? found : null;
            }

            return _renderer;
        }
    }
}
