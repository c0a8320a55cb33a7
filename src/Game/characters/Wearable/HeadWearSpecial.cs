namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A head wear that covers the whole figure: putting it on fades the character out behind it, taking it off fades the character in.</summary>
    public class HeadWearSpecial : HeadWear
    {
        public override void Init()
        {
            base.Init();
            id = ID.HEAD_WEAR_SPECIAL;
        }
    }
}
