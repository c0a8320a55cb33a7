using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A full set of body pictures lying folded in the scene and hanging while picked up; characters refuse it.</summary>
    public class BodyColor : FoldedWear
    {
        public Sprite? RSBlade;
        public Sprite? RUHand;
        public Sprite? RLHand;
        public Sprite? RGlove;
        public Sprite? LSBlade;
        public Sprite? LUHand;
        public Sprite? LLHand;
        public Sprite? LGlove;
        public Sprite? shirt;
        public SpriteMesh? cape;
        public SpriteMesh? drape;
        public Sprite? RULeg;
        public Sprite? RLLeg;
        public Sprite? LULeg;
        public Sprite? LLLeg;
        public Sprite? RFoot;
        public Sprite? LFoot;
        public Sprite? head;
        public Sprite? RFirst;
        public Sprite? LFirst;
        public Sprite? REar;
        public Sprite? LEar;

        public override void Init()
        {
            base.Init();
            id = ID.BODY_WEAR;
            onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            FindRenderer();
            ShowPicture(folded);
        }
    }
}
