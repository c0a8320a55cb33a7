using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>
    /// What every item a character wears shares: worn, it draws in its anchor's order and stays on when
    /// let go; taken off, it stands upright in its own drawing order again.
    /// </summary>
    public abstract class WornItem : IOSimple
    {
        public SpriteRenderer? _renderer;

        [NonSerialized]
        public int _originalSortingOrder;

        public virtual void SetSortingOrder(int order)
        {
            SpriteRenderer? renderer = OwnRenderer();
            if (renderer != null)
            {
                renderer.SortingOrder = order;
            }
        }

        public override void SetParent(IEntity? parent, SceneNode? parentTransform = null)
        {
            base.SetParent(parent, parentTransform);
            LocalRotation = Quaternion.Identity;
            if (parent == null || parent.id != ID.CHARACTER)
            {
                SetSortingOrder(_originalSortingOrder);
            }
        }

        /// <summary>
        /// A worn item stays on its character: let go again (as every object is when a scene settles)
        /// it would otherwise be handed to the character's hand under it.
        /// </summary>
        public override void OnReleased()
        {
            if (parent != null && parent.id == ID.CHARACTER)
            {
                return;
            }

            base.OnReleased();
        }

        public Sprite? GetSprite()
        {
            SpriteRenderer? renderer = OwnRenderer();
            return renderer != null ? renderer.Sprite : null;
        }

        /// <summary>The drawing order the item's renderer was given in its scene, 0 without a renderer.</summary>
        protected int RendererSortingOrder()
        {
            SpriteRenderer? renderer = OwnRenderer();
            return renderer != null ? renderer.SortingOrder : 0;
        }

        protected SpriteRenderer? OwnRenderer()
        {
            if (_renderer == null)
            {
                SpriteRenderer? found = GetComponent<SpriteRenderer>();
                _renderer = found.OrNone();
            }

            return _renderer;
        }
    }
}
