namespace Core.Systems.Palette
{
    /// <summary>The kinds of characters the palette pages show, in the order the kind button steps through them.</summary>
    public enum CharacterType
    {
        ADULT = 0,
        KID = 1,
        BABY = 2,
        PET = 3,
    }
}
