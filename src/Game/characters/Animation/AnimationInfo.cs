using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Rendering;

namespace CharacterAnimation
{
    /// <summary>One entry of the animation picker: the clip (its name is the animation's name) and its picture.</summary>
    [Serializable]
    public class AnimationInfo
    {
        public AnimationClip? clip;
        public Sprite? thumbnail;
    }
}
