using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;

namespace CharacterAnimation
{
    /// <summary>
    /// The settings of the character animation picker, held by the scene's character palette: the
    /// six categories of animations, the picker and entry templates, and the puff the hands show
    /// when they hide or show what they hold.
    /// </summary>
    public class AnimationSelector : DataAsset
    {
        public List<AnimationInfo> danceAnimations = [];
        public List<AnimationInfo> exerciseAnimations = [];
        public List<AnimationInfo> expressionAnimations = [];
        public List<AnimationInfo> fightAnimations = [];
        public List<AnimationInfo> musicalAnimations = [];
        public List<AnimationInfo> superHeroAnimations = [];

        /// <summary>The picker.</summary>
        public Template? animationSelectorUI;

        /// <summary>One picker entry: a button whose second image shows the animation's picture.</summary>
        public Template? prefab;

        public Template? poofEffect;

        [NonSerialized]
        public AnimationSelectorUI? selector;

        /// <summary>Receives the chosen animation's name.</summary>
        [NonSerialized]
        public Action<string>? callback;

        /// <summary>The system of the character the picker was last opened for.</summary>
        [NonSerialized]
        public InteractiveSystem? iSystem;

        /// <summary>Makes the picker under <paramref name="parent"/>, hidden, showing the dances.</summary>
        public void Init(SceneNode parent)
        {
            ArgumentNullException.ThrowIfNull(parent);
            if (animationSelectorUI == null)
            {
                Log.Error("The animation selector " + Name + " has no picker template");
                return;
            }

            AnimationSelectorUI? made = parent.World.Instantiate(animationSelectorUI, parent).GetComponent<AnimationSelectorUI>();
            if (made == null)
            {
                Log.Error("The picker template of " + Name + " has no animation picker");
                return;
            }

            selector = made;
            made.Node.LocalPosition = System.Numerics.Vector3.Zero;
            made.Init(danceAnimations, prefab, Forward, false);
        }

        /// <summary>Opens the picker beside the character, on the side facing the middle of the screen; a second call closes it.</summary>
        public void ShowSelectorWindow(SceneNode characterT, Camera cam, InteractiveSystem? iSystem, Action<string>? callback)
        {
            ArgumentNullException.ThrowIfNull(characterT);
            ArgumentNullException.ThrowIfNull(cam);
            this.callback = callback;
            this.iSystem = iSystem;

            // The picker lives in its scene: before Init, or once its scene is gone, there is none to open.
            if (selector == null)
            {
                Log.Warning("The animation picker of " + Name + " is not made");
                return;
            }

            selector.ShowDialog(characterT.Position.X < cam.Node.Position.X, characterT, cam);
        }

        public void HideUI()
        {
            if (selector != null)
            {
                selector.EnableCanvas(false);
            }
        }

        private void Forward(string animationName)
        {
            if (callback != null)
            {
                callback(animationName);
            }
        }
    }
}
