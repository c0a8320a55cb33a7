using System.Numerics;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;
using QuabPlugin;

namespace CharacterAnimation
{
    /// <summary>
    /// The animation picker: a canvas with six category buttons and a row of entries, one per
    /// animation of the chosen category. Choosing an entry hands the animation's name to the callback.
    /// </summary>
    public class AnimationSelectorUI : Component
    {
        public const string SelectedEvent = "Animation_selected";
        public const string NameParameter = "animation_name";

        /// <summary>The picker opens this far past its anchor, on the side facing the middle of the screen.</summary>
        public static readonly Vector2 RightPivot = new(-0.25f, 0f);
        public static readonly Vector2 LeftPivot = new(1.25f, 0f);

        /// <summary>The tint of the categories not chosen.</summary>
        public static readonly Color Unselected = new(144f / 255f, 144f / 255f, 144f / 255f, 1f);

        private static readonly WorldStatic<AnimationSelectorUI?> _instance = new(() => null);

        /// <summary>The container of the entries, laid out left to right.</summary>
        public UiRect? content;

        /// <summary>The picker's rectangle.</summary>
        public UiRect? canvas;

        public Canvas? canvasComp;
        public Button? btnDance;
        public Button? btnExercise;
        public Button? btnExpression;
        public Button? btnFight;
        public Button? btnMusical;
        public Button? btnSuperHero;

        /// <summary>Gap between two entries of the row, in the content's units.</summary>
        public float entrySpacing = 0.1f;

        [NonSerialized]
        public Button? currentCategory;

        /// <summary>A copy of the list shown.</summary>
        [NonSerialized]
        public List<AnimationInfo> currentAnimation = [];

        /// <summary>The list shown, as the selector holds it.</summary>
        [NonSerialized]
        public List<AnimationInfo> selectedAnimationList = [];

        /// <summary>The picker made last; none before one starts or once it is gone.</summary>
        public static AnimationSelectorUI? Instance
        {
            get
            {
                AnimationSelectorUI? picker = _instance.Value;
                return picker.OrNone();
            }
        }

        public bool IsVisible => canvasComp != null && canvasComp.Enabled;

        /// <summary>The selector of the scene's character palette, whose templates and callback the buttons use.</summary>
        private static AnimationSelector? Selector
        {
            get
            {
                CharacterPalette? palette = CharacterPalette.Current;
                return palette != null ? palette.animationSelector.OrNone() : null;
            }
        }

        /// <summary>Shows the entries of <paramref name="animations"/> (shown or hidden by <paramref name="enable"/>), each choosing through <paramref name="callback"/>.</summary>
        public void Init(List<AnimationInfo>? animations, Template? entryTemplate, Action<string>? callback, bool enable)
        {
            EnableCanvas(enable);
            canvasComp = canvasComp != null ? canvasComp : GetComponent<Canvas>();
            if (content == null)
            {
                return;
            }

            foreach (SceneNode entry in content.Node.Children.ToArray())
            {
                World.Destroy(entry);
            }

            if (animations is null || entryTemplate == null)
            {
                return;
            }

            float x = 0f;
            foreach (AnimationInfo info in animations)
            {
                SceneNode entry = World.Instantiate(entryTemplate, content.Node);
                x = Place(entry, x);
                List<Image> images = entry.GetComponentsInChildren<Image>(includeInactive: true);
                if (images.Count > 1)
                {
                    images[1].Sprite = info.thumbnail.OrNone();
                }

                Button? button = entry.GetComponent<Button>();
                if (button != null)
                {
                    AnimationInfo chosen = info;
                    button.OnClick.AddListener(() => OnAnimationSelected(chosen, callback));
                }
            }
        }

        /// <summary>
        /// Opens the picker beside <paramref name="parent"/>, level with the camera, and shows the
        /// category chosen last; on a picker already open it closes it.
        /// </summary>
        public void ShowDialog(bool showToRight, SceneNode parent, Camera camera)
        {
            ArgumentNullException.ThrowIfNull(parent);
            if (canvasComp != null)
            {
                canvasComp.WorldCamera = camera;
            }

            if (canvas != null)
            {
                canvas.Pivot = showToRight ? RightPivot : LeftPivot;
            }

            Vector3 anchor = parent.Position;
            Node.SetParent(null);
            Node.Position = new Vector3(anchor.X, CameraY(camera), anchor.Z);
            Node.LocalScale = Vector3.One;
            AnimationSelector? selector = Selector;
            Init(selectedAnimationList, selector != null ? selector.prefab : null, selector != null ? selector.callback : null, !IsVisible);
        }

        /// <summary>Greys the six categories and lights the chosen one.</summary>
        public void CategoryToggled(Button? selectedCategory)
        {
            foreach (Button? button in Categories())
            {
                Tint(button, Unselected);
            }

            currentCategory = selectedCategory;
            Tint(selectedCategory, Color.White);
        }

        /// <summary>Hands the entry's animation name (dots made underscores) to the callback and records the choice.</summary>
        public void OnAnimationSelected(AnimationInfo? item, Action<string>? callback)
        {
            if (item is null || item.clip == null)
            {
                return;
            }

            string animationName = ReplaceDotIfAny(item.clip.Name);
            if (callback != null)
            {
                callback(animationName);
            }

            Stub.LogEvent(SelectedEvent, [NameParameter, animationName]);
        }

        public static string ReplaceDotIfAny(string source)
        {
            ArgumentNullException.ThrowIfNull(source);
            return source.Replace('.', '_');
        }

        public void EnableCanvas(bool status)
        {
            Canvas? shown = canvasComp != null ? canvasComp : GetComponent<Canvas>();
            if (shown != null)
            {
                shown.Enabled = status;
            }
        }

        protected override void OnCreate()
        {
            _instance.Value = this;
            AnimationSelector? selector = Selector;
            List<AnimationInfo> dances = selector != null ? selector.danceAnimations : [];
            currentCategory = btnDance;
            currentAnimation = [.. dances];
            selectedAnimationList = dances;
            Listen(btnDance, static s => s.danceAnimations);
            Listen(btnExercise, static s => s.exerciseAnimations);
            Listen(btnExpression, static s => s.expressionAnimations);
            Listen(btnFight, static s => s.fightAnimations);
            Listen(btnMusical, static s => s.musicalAnimations);
            Listen(btnSuperHero, static s => s.superHeroAnimations);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(_instance.Value, this))
            {
                _instance.Value = null;
            }
        }

        private void Listen(Button? button, Func<AnimationSelector, List<AnimationInfo>> category)
        {
            if (button == null)
            {
                return;
            }

            button.OnClick.AddListener(() =>
            {
                AnimationSelector? selector = Selector;
                List<AnimationInfo> list = selector != null ? category(selector) : [];
                Init(list, selector != null ? selector.prefab : null, selector != null ? selector.callback : null, true);
                CategoryToggled(button);
                currentAnimation = [.. list];
                selectedAnimationList = list;
            });
        }

        private Button?[] Categories() => [btnDance, btnExercise, btnExpression, btnFight, btnMusical, btnSuperHero];

        private static void Tint(Button? button, Color color)
        {
            Image? image = button != null ? button.GetComponent<Image>() : null;
            if (image != null)
            {
                image.Color = color;
            }
        }

        // Entries stand side by side from the content's left edge.
        private float Place(SceneNode entry, float x)
        {
            UiRect? rect = entry.GetComponent<UiRect>();
            if (rect == null)
            {
                return x;
            }

            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = new Vector2(x, 0f);
            return x + rect.SizeDelta.X + entrySpacing;
        }

        // Level with the camera of the palette's scene; the given camera's own height without one.
        private static float CameraY(Camera camera)
        {
            CharacterPalette? palette = CharacterPalette.Current;
            InteractiveSystem? system = palette != null ? palette.iSystem.OrNone() : null;
            return system != null ? system.CameraPosition.Y : camera.Node.Position.Y;
        }
    }
}
