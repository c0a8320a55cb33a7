using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>Glasses or a mask: worn on the face's anchor; it may also be held in a hand.</summary>
    public class EyeWear : IOSimple
    {
        public SpriteRenderer? _renderer;

        [NonSerialized]
        public int _originalSortingOrder;

        public override void Init()
        {
            base.Init();
            id = ID.EYE_WEAR;
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            SpriteRenderer? renderer = OwnRenderer();
            _originalSortingOrder = renderer ? renderer!.SortingOrder : 0;
        }

        public void SetSortingOrder(int order)
        {
            SpriteRenderer? renderer = OwnRenderer();
            if (renderer)
            {
                renderer!.SortingOrder = order;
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

        /// <summary>
        /// Worn glasses stay on their character: let go again (as every object is when a scene
        /// settles) they would otherwise be handed to the character's hand under them.
        /// </summary>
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
