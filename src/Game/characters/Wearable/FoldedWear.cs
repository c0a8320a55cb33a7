using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>Clothes that lie folded in the scene and hang from the finger while carried.</summary>
    public abstract class FoldedWear : IOSimple
    {
        public SpriteRenderer? renderer;
        public Sprite? folded;
        public Sprite? hanged;

        /// <summary>Takes the object's own renderer when none was authored.</summary>
        protected void FindRenderer()
        {
            if (renderer == null)
            {
                SpriteRenderer? own = GetComponent<SpriteRenderer>();
                renderer = own.OrNone();
            }
        }

        protected void ShowPicture(Sprite? sprite)
        {
            if (renderer != null)
            {
                renderer.Sprite = sprite;
            }
        }

        public override void OnSelected()
        {
            base.OnSelected();
            ShowPicture(hanged);
        }

        public override void OnReleased()
        {
            base.OnReleased();
            ShowPicture(folded);
        }
    }
}
