using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.UI;

namespace CharacterAnimation
{
    /// <summary>The special-animation picker of the character palette, and the puff the hands show when they hide or show what they hold.</summary>
    public class AnimationSelector : Component
    {
        public Template? poofEffect;
        public Canvas? picker;

        /// <summary>Hides the picker when there is one.</summary>
        public void HideUI()
        {
            if (picker != null)
            {
                picker.Node.SetActive(false);
            }
        }
    }
}
