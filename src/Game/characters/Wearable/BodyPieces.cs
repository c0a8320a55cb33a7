using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>Puts a body wear's piece on a figure's renderer of the same name, when the figure has it.</summary>
    internal static class BodyPieces
    {
        public static void Show(SpriteRenderer? renderer, Sprite? piece)
        {
            if (renderer)
            {
                renderer!.Sprite = piece;
            }
        }

        public static void Show(SkinnedSprite? renderer, SpriteMesh? piece)
        {
            if (renderer)
            {
                renderer!.Mesh = piece;
            }
        }
    }
}
