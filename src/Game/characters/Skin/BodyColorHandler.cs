using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The renderers of every body piece, for a body colour; it keeps whatever record it was given.</summary>
    [Serializable]
    public class BodyColorHandler : SkinHandler
    {
        public SpriteRenderer? RSBlade;
        public SpriteRenderer? RUHand;
        public SpriteRenderer? RLHand;
        public SpriteRenderer? RGlove;
        public SpriteRenderer? LSBlade;
        public SpriteRenderer? LUHand;
        public SpriteRenderer? LLHand;
        public SpriteRenderer? LGlove;
        public SpriteRenderer? shirt;
        public SkinnedSprite? cape;
        public SkinnedSprite? drape;
        public SpriteRenderer? RULeg;
        public SpriteRenderer? RLLeg;
        public SpriteRenderer? LULeg;
        public SpriteRenderer? LLLeg;
        public SpriteRenderer? RFoot;
        public SpriteRenderer? LFoot;
        public SpriteRenderer? head;
        public SpriteRenderer? RFirst;
        public SpriteRenderer? LFirst;
        public SpriteRenderer? REar;
        public SpriteRenderer? LEar;
    }
}
