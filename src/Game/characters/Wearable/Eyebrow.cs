namespace Core.Entities.Character_2.Wearable
{
    /// <summary>A loose face piece of the creator's shelves; characters refuse it.</summary>
    public class Eyebrow : FacePiece
    {
    }
}
