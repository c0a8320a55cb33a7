using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A figure wearing a body wear while that body wear is dragged, following it.</summary>
    public class Mannequin : Component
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
        public SpriteRenderer? lowerBody;
        public SkinnedSprite? cape;
        public SkinnedSprite? drape;
        public SpriteRenderer? RULeg;
        public SpriteRenderer? RLLeg;
        public SpriteRenderer? LULeg;
        public SpriteRenderer? LLLeg;
        public SpriteRenderer? RFoot;
        public SpriteRenderer? LFoot;

        [NonSerialized]
        public BodyWear? current;

        /// <summary>Dresses the mannequin in every piece of <paramref name="bodyWear"/>.</summary>
        public void SetBodyWear(BodyWear? bodyWear)
        {
            current = bodyWear.OrNone();
            if (current == null)
            {
                return;
            }

            BodyPieces.Show(RSBlade, current.RSBlade);
            BodyPieces.Show(RUHand, current.RUHand);
            BodyPieces.Show(RLHand, current.RLHand);
            BodyPieces.Show(RGlove, current.RGlove);
            BodyPieces.Show(LSBlade, current.LSBlade);
            BodyPieces.Show(LUHand, current.LUHand);
            BodyPieces.Show(LLHand, current.LLHand);
            BodyPieces.Show(LGlove, current.LGlove);
            BodyPieces.Show(shirt, current.shirt);
            BodyPieces.Show(lowerBody, current.lowerBody);
            BodyPieces.Show(cape, current.cape);
            BodyPieces.Show(drape, current.drape);
            BodyPieces.Show(RULeg, current.RULeg);
            BodyPieces.Show(RLLeg, current.RLLeg);
            BodyPieces.Show(LULeg, current.LULeg);
            BodyPieces.Show(LLLeg, current.LLLeg);
            BodyPieces.Show(RFoot, current.RFoot);
            BodyPieces.Show(LFoot, current.LFoot);
        }

        protected override void OnUpdate()
        {
            if (current != null && Node.Position != current.Node.Position)
            {
                Node.Position = current.Node.Position;
            }
        }
    }
}
