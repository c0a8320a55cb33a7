using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A baby's clothes: folded while it lies about, hanging while carried. Nothing puts it on a baby yet.</summary>
    public class BabyWear : FoldedWear
    {
        public Sprite? shirt;
        public Sprite? RULeg;
        public Sprite? LULeg;

        public override void Init()
        {
            base.Init();
            id = ID.BABY_WEAR;
            onReleaseFilter.RemoveInteractors(ID.CHARACTER_HAND);
            onReleaseFilter.AddInteractors(ID.BABY_CHARACTER);
            FindRenderer();
            ShowPicture(folded);
        }
    }
}
