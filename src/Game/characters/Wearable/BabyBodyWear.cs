namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The clothes of a baby.</summary>
    public class BabyBodyWear : BodyWear
    {
        public override void Init()
        {
            base.Init();
            id = ID.BABY_BODY_WEAR;
            onReleaseFilter.AddInteractors(ID.BABY_CHARACTER);
        }
    }
}
