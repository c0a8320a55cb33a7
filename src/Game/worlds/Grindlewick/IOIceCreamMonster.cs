using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>An ice cream that stands in a drink machine's holder, where each tap shows its next picture.</summary>
    public class IOIceCreamMonster : IOEatableItem
    {
        /// <summary>One picture counter for every ice cream of the running game.</summary>
        private static readonly WorldStatic<int> Count = new(() => 0);

        public List<Sprite> iceCreamSprites = [];

        /// <summary>The shared counter: the picture the next call shows, among all ice creams.</summary>
        public static int count
        {
            get => Count.Value;
            set => Count.Value = value;
        }

        public override void Init()
        {
            base.Init();
            id = ID.ICECREAM;
            onReleaseFilter.AddInteractors(ID.MUG_HOLDER);
        }

        /// <summary>The next picture; after the last the pictures start again from the first.</summary>
        public void SetIceCreamSprites()
        {
            if (spriteRenderers.Length == 0 || iceCreamSprites is null || iceCreamSprites.Count == 0)
            {
                return;
            }

            int shown = count < iceCreamSprites.Count ? count : 0;
            SetSprite(shown);
            count = shown + 1;
        }

        public void SetSprite(int c)
        {
            if (spriteRenderers.Length != 0 && spriteRenderers[0] != null && c >= 0 && c < iceCreamSprites.Count)
            {
                spriteRenderers[0].Sprite = iceCreamSprites[c];
            }
        }
    }
}
