using CharacterAnimation;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace Core.Systems.Palette
{
    /// <summary>
    /// The character palette of the current play scene, published on the scene loader while a play
    /// scene stands (none elsewhere): its database keeps the characters' records, its animation
    /// selector the picker and the hands' puff.
    /// </summary>
    public class CharacterPalette : Component
    {
        public AnimationSelector? animationSelector;
        public CharacterPaletteData[] data = [];
        public Template? adultAnim;
        public Template? kidAnim;
        public Template? babyAnim;
        public Template? petAnim;

        [NonSerialized]
        public CharacterDatabase database = new();

        /// <summary>The palette published for the current scene, or none (outside play scenes, or before one is made).</summary>
        public static CharacterPalette? Current
        {
            get
            {
                SceneBuilder? builder = SceneBuilder.Instance;
                return builder && builder!.characterPalette ? builder.characterPalette : null;
            }
        }
    }
}
