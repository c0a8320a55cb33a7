namespace Core.Entities
{
    /// <summary>The chalk colours of the drawing board's markers.</summary>
#pragma warning disable CA1707, IDE1006, CS8981 // the game's own lower-case names
    public enum colors
    {
        RED = 0,
        BLUE = 1,
        GREEN = 2,
        WHITE = 3,
    }
#pragma warning restore CA1707, IDE1006, CS8981
}
