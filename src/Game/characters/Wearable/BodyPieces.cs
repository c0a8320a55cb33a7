using PlayIsles.Engine.Rendering;

namespace Core.Entities.Character_2.Wearable
{
    /// <summary>
    /// Puts a body wear's piece on a figure's renderer of the same name, when the figure has it; a
    /// renderer left without a piece draws nothing rather than an empty shape.
    /// </summary>
    internal static class BodyPieces
    {
        public static void Show(SpriteRenderer? renderer, Sprite? piece)
        {
            if (renderer != null)
            {
                renderer.Sprite = piece;
                renderer.Enabled = piece != null;
            }
        }

        public static void Show(SkinnedSprite? renderer, SpriteMesh? piece)
        {
            if (renderer != null)
            {
                renderer.Mesh = piece;
                renderer.Enabled = piece != null;
            }
        }
    }
}
