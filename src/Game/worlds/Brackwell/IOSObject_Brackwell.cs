using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// The common base of the castle's draggable objects: the castle's tables, baskets, boards and
    /// wardrobe take them, and their picture comes back to the ordinary drawing order when picked
    /// (drawers and holders may have changed it).
    /// </summary>
    public class IOSObject_Brackwell : IOSimple
    {
        /// <summary>The parent the object had when it was set up.</summary>
        [NonSerialized]
        public SceneNode? origParent;

        [NonSerialized]
        public SpriteRenderer? spriteRenderer;

        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.TABLE_SHELF, ID.BASKET_CONTAINER, ID.CHOPPING_PAD, ID.CLOTH_WARDROBE);
            origParent = Node.Parent;
            spriteRenderer = GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (spriteRenderer == null)
            {
                Log.Warning("Castle object '" + Name + "' has no picture: its drawing order is left alone.");
            }
        }

        public override void OnSelected()
        {
            base.OnSelected();
            SetSortingOrder(0);
        }

        public void SetSortingOrder(int order)
        {
            if (spriteRenderer != null)
            {
                spriteRenderer.SortingOrder = order;
            }
        }
    }
}
